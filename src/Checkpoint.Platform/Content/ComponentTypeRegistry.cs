using System.Reflection;

namespace Checkpoint.Platform;

/// <summary>
/// The component types that scene data can name, by simple class name, gathered from the given assemblies
/// (the platform's own is always included), and by the earlier names each lists in <see cref="SceneAliasAttribute"/>.
/// A name that two types share is an error when it is used.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);

    /// <summary>The component types of <paramref name="assemblies"/> and of the engine, by simple name.</summary>
    public ComponentTypeRegistry(IEnumerable<Assembly> assemblies)
    {
        var seen = new HashSet<Assembly>();
        foreach (var assembly in assemblies.Prepend(typeof(Component).Assembly))
        {
            if (!seen.Add(assembly)) continue;
            foreach (var type in LoadableTypes(assembly))
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type)) continue;
                foreach (var name in SceneAliasAttribute.Of(type).Prepend(type.Name))
                {
                    if (!byName.TryGetValue(name, out var list)) byName[name] = list = new List<Type>();
                    if (!list.Contains(type)) list.Add(type);
                }
            }
        }
    }

    /// <summary>All names that resolve to exactly one type.</summary>
    public IEnumerable<string> Names => byName.Where(p => p.Value.Count == 1).Select(p => p.Key);

    /// <summary>The type named <paramref name="name"/>; false with the reason when it is unknown or ambiguous.</summary>
    public bool TryResolve(string name, out Type type, out string problem)
    {
        type = null!;
        if (!byName.TryGetValue(name, out var list))
        {
            problem = $"unknown component type '{name}'";
            return false;
        }
        if (list.Count > 1)
        {
            problem = $"component type '{name}' is ambiguous: {string.Join(" and ", list.Select(t => t.FullName))}";
            return false;
        }
        type = list[0];
        problem = "";
        return true;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null)!;
        }
    }
}
