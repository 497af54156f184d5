namespace Checkpoint.Platform;

/// <summary>
/// An object tree kept aside (components and children included) to be copied into the scene when needed
/// (<see cref="Engine.Instantiate(Template, Transform?)"/>). The stored root never goes live.
/// </summary>
public sealed class Template
{
    /// <summary>Keeps <paramref name="root"/> (a detached object) as the template <paramref name="name"/>.</summary>
    public Template(string name, SceneObject root)
    {
        if (root.Engine != null) throw new ArgumentException($"Template '{name}': its root '{root.Name}' is live.", nameof(root));
        Name = name;
        Root = root;
    }

    /// <summary>The name the scene data refers to it by.</summary>
    public string Name { get; }

    /// <summary>The stored object; change it only while building the template.</summary>
    public SceneObject Root { get; }

    /// <summary>A component of the template's root, looked up by type (a car template's <c>Car</c>, say).</summary>
    public T? GetComponent<T>() where T : class => Root.GetComponent<T>();

    /// <inheritdoc/>
    public override string ToString() => Name;
}
