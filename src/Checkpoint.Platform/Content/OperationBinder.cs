using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Checkpoint.Platform;

/// <summary>
/// Finds the operations that scene data binds to (button clicks and the like) and calls them through compiled
/// delegates, so nothing is looked up by reflection while the game runs.
/// </summary>
internal static class OperationBinder
{
    private static readonly ConcurrentDictionary<MethodInfo, Action<Component, object?[]>> Calls = new();
    private static readonly ConditionalWeakTable<UiEventBinding, Action<Component, object?[]>> BindingCalls = new();

    /// <summary>Instance methods of <paramref name="type"/> (and its bases up to <see cref="Component"/>) named <paramref name="name"/> taking <paramref name="argumentCount"/> arguments.</summary>
    public static List<MethodInfo> Candidates(Type type, string name, int argumentCount)
    {
        var list = new List<MethodInfo>();
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var x = type; x != null && x != typeof(object); x = x.BaseType)
        {
            foreach (var m in x.GetMethods(Flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.GetParameters().Length != argumentCount) continue;
                if (m.GetParameters().Any(p => p.ParameterType.IsByRef)) continue;
                // an override is found on the derived type already
                if (list.Any(l => l.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                list.Add(m);
            }
        }
        return list;
    }

    /// <summary>The compiled call of <paramref name="method"/> (made once per method): target, then the arguments.</summary>
    public static Action<Component, object?[]> CallOf(MethodInfo method) => Calls.GetOrAdd(method, Compile);

    public static UiEventBinding Bind(Component target, MethodInfo method, object?[] arguments)
    {
        var call = CallOf(method);
        var binding = new UiEventBinding(target, method.Name, arguments, call);
        BindingCalls.AddOrUpdate(binding, call);
        return binding;
    }

    /// <summary>
    /// Gives a copied object tree its own click bindings: an event the copy shares with its source is replaced by
    /// one whose targets (and object arguments) are the copy's counterparts.
    /// </summary>
    // a loop over every member of every component of a copy, run at each scene build: compiled optimised at its
    // first call (the content check at start), not once more in the middle of a later build
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void SeparateEvents(SceneObject source, SceneObject copy)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        Pair(source, copy, map);
        foreach (var pair in map)
        {
            if (pair.Key is not Component src) continue;
            var dst = (Component)pair.Value;
            foreach (var member in SceneMembers.Of(dst.GetType()).Values)
            {
                if (member.Type != typeof(UiEvent)) continue;
                var srcEvent = (UiEvent?)member.Get(src);
                if (srcEvent == null || !ReferenceEquals(srcEvent, member.Get(dst))) continue;
                var fresh = new UiEvent();
                foreach (var b in srcEvent.Bindings)
                {
                    var target = map.TryGetValue(b.Target, out var t) ? (Component)t : b.Target;
                    var args = b.Arguments.Select(a => a != null && map.TryGetValue(a, out var m) ? m : a).ToArray();
                    fresh.AddBinding(BindingCalls.TryGetValue(b, out var call) ? Rebind(target, b.Operation, args, call) : b);
                }
                member.Set(dst, fresh);
            }
        }
    }

    private static UiEventBinding Rebind(Component target, string operation, object?[] args, Action<Component, object?[]> call)
    {
        var binding = new UiEventBinding(target, operation, args, call);
        BindingCalls.AddOrUpdate(binding, call);
        return binding;
    }

    private static void Pair(SceneObject src, SceneObject dst, Dictionary<object, object> map)
    {
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        var sc = src.Components.Where(c => !c.IsDestroyed).ToList();
        for (int i = 0; i < sc.Count && i < dst.Components.Count; i++) map[sc[i]] = dst.Components[i];
        var srcChildren = Enumerable.Range(0, src.Transform.ChildCount).Select(i => src.Transform.GetChild(i).Object).Where(o => !o.IsDestroyed).ToList();
        for (int i = 0; i < srcChildren.Count && i < dst.Transform.ChildCount; i++) Pair(srcChildren[i], dst.Transform.GetChild(i).Object, map);
    }

    private static Action<Component, object?[]> Compile(MethodInfo method)
    {
        var target = Expression.Parameter(typeof(Component), "target");
        var args = Expression.Parameter(typeof(object?[]), "args");
        var parameters = method.GetParameters();
        var values = new Expression[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            values[i] = Expression.Convert(Expression.ArrayIndex(args, Expression.Constant(i)), parameters[i].ParameterType);
        }
        var call = Expression.Call(Expression.Convert(target, method.DeclaringType!), method, values);
        return Expression.Lambda<Action<Component, object?[]>>(call, target, args).Compile();
    }
}
