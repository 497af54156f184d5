using System.Reflection;

namespace Checkpoint.Platform;

/// <summary>Lets scene data set a non-public field of a component or of a plain data class.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SceneFieldAttribute : Attribute;

/// <summary>
/// A string field or property (or an array or list of strings) that names a picture: scene data must give the
/// name of a file <c>content/pictures/NAME.png</c>, checked when the file loads.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class PictureAttribute : Attribute;

/// <summary>
/// A plain class that every template copy gets its own copy of, with its references into the copied tree pointing
/// at the copy's objects (a list of steps that name spots of the car, say). A plain object of an unmarked class is
/// shared by the template and all its copies, as are materials, templates and pictures.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = true, AllowMultiple = false)]
public sealed class DeepCopyAttribute : Attribute;

/// <summary>
/// Fields that older scene data gives a component type and that it no longer has: the loader reads past them
/// (their values are not checked), so content written before they went keeps loading.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class SceneRetiredAttribute(params string[] names) : Attribute
{
    /// <summary>The fields that are read past.</summary>
    public IReadOnlyList<string> Names { get; } = names;

    internal static bool Covers(Type type, string name) =>
        type.GetCustomAttribute<SceneRetiredAttribute>(false)?.Names.Contains(name) == true;
}

/// <summary>
/// Names that a component type, a field or a property went by in older scene data. The loader accepts each of them
/// as well as the current name, so content written before a rename keeps loading; new content uses the current name.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field | AttributeTargets.Property, Inherited = false, AllowMultiple = false)]
public sealed class SceneAliasAttribute(params string[] names) : Attribute
{
    /// <summary>The earlier names, each accepted by the loader in place of the current one.</summary>
    public IReadOnlyList<string> Names { get; } = names;

    internal static IEnumerable<string> Of(MemberInfo member) =>
        member.GetCustomAttribute<SceneAliasAttribute>(false)?.Names ?? [];
}
