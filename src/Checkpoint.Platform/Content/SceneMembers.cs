/*
 * Builds, by reflection, the table through which named values are read from and written to
 * objects. A lookup walks the type's inheritance chain once, wraps each eligible field or property
 * in a common accessor, and caches the resulting map by type. Names match case-sensitively, and a
 * name with no entry gives null instead of an exception.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Checkpoint.Platform;

/// <summary>A field or property that scene data can set.</summary>
internal sealed class SceneMember
{
    /// <summary>
    /// Exactly one of these two is set, by whichever constructor ran; Get and Set test only this
    /// one and otherwise rely on the property.
    /// </summary>
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public SceneMember(FieldInfo field)
    {
        this.field = field;
        Name = field.Name;
        Type = field.FieldType;
        IsPicture = field.IsDefined(typeof(PictureAttribute), true);
    }

    public SceneMember(PropertyInfo property)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
        IsPicture = property.IsDefined(typeof(PictureAttribute), true);
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>Marked <see cref="PictureAttribute"/>: its strings must name a file under pictures/.</summary>
    public bool IsPicture { get; }

    public object? Get(object target) => field != null ? field.GetValue(target) : property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (field != null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }
}

/// <summary>The settable members of a type, by their declared names and their earlier ones (<see cref="SceneAliasAttribute"/>): public fields and properties, and non-public fields marked <see cref="SceneFieldAttribute"/>.</summary>
internal static class SceneMembers
{
    /// <summary>
    /// The cached maps are handed out by Of without copying, so a caller that changed one would
    /// change it for every later lookup.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, SceneMember>> Cache = new();

    public static SceneMember? Find(Type type, string name) =>
        Of(type).TryGetValue(name, out var member) ? member : null;

    public static Dictionary<string, SceneMember> Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, SceneMember>(StringComparer.Ordinal);
        // DeclaredOnly makes each pass see one level of the chain, which also reaches private
        // fields of base classes.
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // the most derived declaration of a name wins
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(Flags))
            {
                // The '<' test drops auto-property backing fields, such as <Speed>k__BackingField.
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<')) continue;
                if (!f.IsPublic && f.GetCustomAttribute<SceneFieldAttribute>() == null) continue;
                Add(map, f, new SceneMember(f));
            }
            foreach (var p in x.GetProperties(Flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.SetMethod is not { IsPublic: true }) continue;
                Add(map, p, new SceneMember(p));
            }
        }
        return map;
    });

    private static void Add(Dictionary<string, SceneMember> map, MemberInfo info, SceneMember member)
    {
        // The first entry for a key stays: if a derived member has the alias "pace", a base field
        // named "pace" cannot be found.
        map.TryAdd(info.Name, member);
        foreach (var alias in SceneAliasAttribute.Of(info)) map.TryAdd(alias, member);
    }
}
