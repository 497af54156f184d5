using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// A node of the scene: it has a name, a tag, a layer, an active switch, a transform and its components.
/// A new object is detached; it goes live when it is added to an <see cref="Engine"/> (directly,
/// by copying a template, by a scene load, or by being parented under a live object).
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>A new detached object with only its transform; it goes live when added to an engine.</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>The name, as paths and lookups by name use it.</summary>
    public string Name { get; set; }

    /// <summary>A free tag ("Untagged" by default); the car's parts and contraband are told apart by it.</summary>
    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            tag = value;
            Engine?.TreeChanged();
        }
    }

    private string tag = "Untagged";

    /// <summary>Physics layer index; see <see cref="Layers"/> for the names.</summary>
    public int Layer { get; set; }

    /// <summary>Its place in the tree: pose, parent and children.</summary>
    public Transform Transform { get; }

    /// <summary>The engine running this object, or null while it is detached (a template, say).</summary>
    public Engine? Engine { get; internal set; }

    /// <summary>True once the object has been destroyed (it leaves the tree at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Survives scene loads (set on a root object).</summary>
    public bool KeepAcrossLoads { get; internal set; }

    /// <summary>Build index of the scene the object was loaded with or created in; -1 when kept across loads.</summary>
    public int SceneIndex { get; internal set; } = -1;

    /// <summary>Its own active switch; <see cref="ActiveInHierarchy"/> also asks the parents.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its parents active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.Object.activeSelf) return false;
            }
            return true;
        }
    }

    /// <summary>True when the object carries exactly this tag.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    internal List<Component> ComponentList => components;

    /// <summary>Its components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Adds a component; on a live object it is created (and enabled) at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds an existing, unattached component instance.</summary>
    public Component AddComponent(Component component)
    {
        if (component.Object != null) throw new InvalidOperationException($"{component.GetType().Name} is attached already.");
        component.Attach(this);
        components.Add(component);
        Engine?.ComponentAdded(component);
        return component;
    }

    /// <summary>The first component that is a <typeparamref name="T"/> (a class or an interface it implements), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t) return t;
        }
        return null;
    }

    /// <summary>The first component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    /// <summary>The first component that is a <typeparamref name="T"/>, and whether there is one.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Adds every component that is a <typeparamref name="T"/> to <paramref name="results"/> (which it does not clear), without allocating.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t) results.Add(t);
        }
    }

    /// <summary>The first component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).Object;
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and on every object below it; inactive objects only when <paramref name="includeInactive"/>.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(list);
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Object.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or, failing that, on the nearest parent that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Shows or hides the object and everything under it.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Engine?.HierarchyActiveChanged(this, isActive);
    }

    internal void SetActiveSilently(bool value) => activeSelf = value;

    internal void OnParentChanged(bool wasRoot, bool wasActive)
    {
        // the depth-first order of the tree changed, and with it maybe the main camera
        Engine?.TreeChanged();
        var parentEngine = Transform.Parent?.Object.Engine;
        if (Engine == null && parentEngine != null)
        {
            parentEngine.Attach(this);
            return;
        }
        bool isRoot = Transform.Parent == null;
        if (Engine != null && wasRoot != isRoot) Engine.RootChanged(this, isRoot);
        // moved below an inactive object (or out from under one): its components stop or go on, as if hidden or shown
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Engine?.HierarchyActiveChanged(this, isActive);
    }

    /// <summary>Creates a detached child object under this one (live if this one is).</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(Transform, false);
        return child;
    }

    /// <summary>The name.</summary>
    public override string ToString() => Name;

    /// <summary>The names from the root down to this object, joined by '/'.</summary>
    public string Path
    {
        get
        {
            var names = new Stack<string>();
            for (var t = Transform; t != null; t = t.Parent) names.Push(t.Name);
            return string.Join('/', names);
        }
    }

    /// <summary>Convenience: the world position of the transform.</summary>
    public Vector3 Position => Transform.Position;
}
