using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Checkpoint.Platform;

/// <summary>
/// Deep copies of object trees: every object, component (fields copied) and child. A field that points at an
/// object, transform or component inside the source tree points at its counterpart in the copy; arrays and
/// lists are copied (with the same remapping), so a copy never shares them with its source; so are click events
/// (retargeted) and plain objects of classes marked <see cref="DeepCopyAttribute"/>. Other references (materials,
/// templates, pictures, unmarked plain objects) stay shared. Only what scene data sets (public and
/// <see cref="SceneFieldAttribute"/> fields) is copied deeply; a component's private run-time state is shared.
/// </summary>
public static class SceneCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>Copies <paramref name="source"/> and its subtree; the copy is detached.</summary>
    public static SceneObject Clone(SceneObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, map);
        var copies = new List<Component>();
        foreach (var pair in map)
        {
            if (pair.Value is Component c) copies.Add(c);
        }
        foreach (var c in copies) Remap(c, map);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        dst.SetActiveSilently(src.ActiveSelf);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneShallow();
            cc.AttachDetached(dst);
            map[c] = cc;
        }
        for (int i = 0; i < src.Transform.ChildCount; i++)
        {
            var child = src.Transform.GetChild(i).Object;
            if (child.IsDestroyed) continue;
            var childCopy = CopyTree(child, map);
            childCopy.Transform.AttachDetachedChild(dst.Transform);
        }
        return dst;
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value == null) continue;
            var mapped = MapValue(value, f.FieldType, map, Serialized(f));
            if (!ReferenceEquals(mapped, value)) f.SetValue(c, mapped);
        }
    }

    // only data the scene sets is copied deeply; a component's private run-time state keeps its plain objects
    private static bool Serialized(FieldInfo f) => f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute), false);

    private static object? MapValue(object value, Type declared, Dictionary<object, object> map, bool deep = true)
    {
        if (value is SceneObject or Transform or Component)
        {
            return map.TryGetValue(value, out var m) ? m : value;
        }
        if (value is UiEvent ev)
        {
            return ev.CopyRemapped(o => map.TryGetValue(o, out var m) ? m : o);
        }
        if (value is Array arr)
        {
            var et = arr.GetType().GetElementType()!;
            if (et.IsPrimitive || et.IsEnum) return arr.Clone();
            var copy = Array.CreateInstance(et, arr.Length);
            for (int i = 0; i < arr.Length; i++)
            {
                var v = arr.GetValue(i);
                copy.SetValue(v == null ? null : MapValue(v, et, map, deep), i);
            }
            return copy;
        }
        var type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = type.GetGenericArguments()[0];
            var src = (IList)value;
            // the parameterless constructor: one with arguments is called through a stub that reflection emits,
            // and compiles, for each list type at its second use, in the middle of whatever frame that falls in
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var v in src) copy.Add(v == null ? null : MapValue(v, et, map, deep));
            return copy;
        }
        if (deep && IsDeepCopied(type))
        {
            // plain data marked [DeepCopy] (a list of steps, say) is copied with its references remapped
            if (map.TryGetValue(value, out var done)) return done;
            var copy = CopyPlain(value);
            map[value] = copy;
            foreach (var f in FieldsOf(type))
            {
                var v = f.GetValue(value);
                if (v == null) continue;
                var mapped = MapValue(v, f.FieldType, map, Serialized(f));
                if (!ReferenceEquals(mapped, v)) f.SetValue(copy, mapped);
            }
            return copy;
        }
        return value;
    }

    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object CopyPlain(object value) => MemberwiseCloneMethod.Invoke(value, null)!;

    private static bool IsDeepCopied(Type type) => type.IsDefined(typeof(DeepCopyAttribute), true);

    private static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string)) continue;
                if (f.FieldType.IsValueType && !f.FieldType.IsGenericType) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });
}
