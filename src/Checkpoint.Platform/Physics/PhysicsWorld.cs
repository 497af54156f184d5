using System.Numerics;
using System.Runtime.InteropServices;

namespace Checkpoint.Platform;

/// <summary>
/// The colliders and hinge joints of the scene. Colliders take part while they are enabled on active objects;
/// the engine steps the joints every 0.02 s of game time (after the components' physics-step calls).
/// <para>Ray casts report hits nearest first. Hits at equal distances keep the query order: the order in which
/// the colliders joined the world (a collider that is disabled and enabled again joins at the end).
/// Triggers are included unless a cast asks otherwise; a ray starting inside a collider does not hit it.</para>
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<HingeJoint> joints = new();
    private Entry[] entries = new Entry[64];
    private int count;
    private RaycastHit[] scratch = new RaycastHit[32];

    internal PhysicsWorld(Engine engine) => _ = engine;

    /// <summary>Colliders in the world now.</summary>
    public int ColliderCount => count;

    /// <summary>The collider at <paramref name="index"/> (0 to <see cref="ColliderCount"/> - 1), in the order they joined the world.</summary>
    public Collider ColliderAt(int index) => (uint)index < (uint)count ? entries[index].Collider : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>How many ray casts the world has answered (every query counts once, whatever it found); for tests and figures.</summary>
    public long RaysCast => raysCast;

    private long raysCast;

    /// <summary>Hinge joints stepped by the world now.</summary>
    public int JointCount => joints.Count;

    /// <summary>Every hit of the ray up to <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>, triggers included, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance, int layerMask = Layers.AllLayers) =>
        RaycastAll(ray, maxDistance, layerMask, includeTriggers: true);

    /// <summary>Every hit of the ray at any distance on the default ray-cast layers, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray) => RaycastAll(ray, float.PositiveInfinity, Layers.DefaultRaycastLayers, includeTriggers: true);

    /// <summary>Every hit of the ray up to <paramref name="maxDistance"/> on the masked layers, nearest first; the result array is the only allocation.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance, int layerMask, bool includeTriggers)
    {
        int total = Cast(ray, scratch, maxDistance, layerMask, includeTriggers);
        if (total > scratch.Length)
        {
            scratch = new RaycastHit[System.Math.Max(total, scratch.Length * 2)];
            total = Cast(ray, scratch, maxDistance, layerMask, includeTriggers);
        }
        if (total == 0) return [];
        var result = new RaycastHit[total];
        Array.Copy(scratch, result, total);
        Array.Clear(scratch, 0, total);
        return result;
    }

    /// <summary>
    /// Every hit of the ray up to <paramref name="maxDistance"/> on the masked layers, nearest first, into a buffer
    /// the caller keeps. When the hits do not fit, the buffer grows to hold them and the ray is cast once more: the
    /// only time this allocates or casts twice.
    /// </summary>
    /// <returns>The number of hits written.</returns>
    public int RaycastAll(Ray ray, ref RaycastHit[] buffer, float maxDistance, int layerMask, bool includeTriggers = true)
    {
        int total = Cast(ray, buffer, maxDistance, layerMask, includeTriggers);
        if (total > buffer.Length)
        {
            buffer = new RaycastHit[System.Math.Max(total, buffer.Length * 2)];
            total = Cast(ray, buffer, maxDistance, layerMask, includeTriggers);
        }
        return total;
    }

    /// <summary>
    /// Casts into the caller's buffer without allocating: the nearest hits, as many as fit, nearest first.
    /// </summary>
    /// <returns>The number of hits written.</returns>
    public int RaycastNonAlloc(Ray ray, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllLayers, bool includeTriggers = true) =>
        System.Math.Min(Cast(ray, results, maxDistance, layerMask, includeTriggers), results.Length);

    /// <summary>The nearest hit of the ray, if any.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, bool includeTriggers = true)
    {
        hit = default;
        return Cast(ray, MemoryMarshal.CreateSpan(ref hit, 1), maxDistance, layerMask, includeTriggers) > 0;
    }

    /// <summary>Casts and keeps the nearest hits that fit in <paramref name="into"/>, sorted; returns the number of hits found in all.</summary>
    private int Cast(Ray ray, Span<RaycastHit> into, float maxDistance, int layerMask, bool includeTriggers)
    {
        raysCast++;
        if (!RayMath.TryNormalize(ray.Direction, out var dir) || !(maxDistance >= 0f)) return 0;
        var origin = ray.Origin;
        int found = 0;
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            var c = e.Collider;
            var obj = e.Object;
            if ((layerMask & (1 << obj.Layer)) == 0) continue;
            if (e.Version != e.Transform.Version || e.Center != c.center || e.Key != c.ShapeKey) Refresh(ref e);
            if (!e.Shape.Intersect(origin, dir, maxDistance, out float t, out var normal)) continue;
            // most colliders miss: the rarer checks wait for a hit
            if ((c.isTrigger && !includeTriggers) || c.IsDestroyed || obj.IsDestroyed) continue;
            Insert(into, System.Math.Min(found, into.Length), new RaycastHit(c, t, origin + dir * t, normal));
            found++;
        }
        return found;
    }

    /// <summary>Inserts after every hit that is not farther (so ties keep query order), dropping the farthest when full.</summary>
    private static void Insert(Span<RaycastHit> sorted, int used, in RaycastHit hit)
    {
        int p = used;
        while (p > 0 && sorted[p - 1].Distance > hit.Distance) p--;
        if (p >= sorted.Length) return;
        int last = System.Math.Min(used, sorted.Length - 1);
        for (int k = last; k > p; k--) sorted[k] = sorted[k - 1];
        sorted[p] = hit;
    }

    private static void Refresh(ref Entry e)
    {
        var c = e.Collider;
        e.Version = e.Transform.Version;
        e.Center = c.center;
        e.Key = c.ShapeKey;
        c.ComputeWorldShape(out e.Shape);
    }

    internal void Add(Collider collider)
    {
        for (int i = 0; i < count; i++)
        {
            if (entries[i].Collider == collider) return;
        }
        if (count == entries.Length) Array.Resize(ref entries, count * 2);
        ref var e = ref entries[count++];
        e = new Entry { Collider = collider, Object = collider.Object, Transform = collider.Transform };
        Refresh(ref e);
    }

    internal void Remove(Collider collider)
    {
        for (int i = 0; i < count; i++)
        {
            if (entries[i].Collider != collider) continue;
            Array.Copy(entries, i + 1, entries, i, count - i - 1);
            entries[--count] = default;
            return;
        }
    }

    internal void Add(HingeJoint joint)
    {
        if (!joints.Contains(joint)) joints.Add(joint);
    }

    internal void Remove(HingeJoint joint) => joints.Remove(joint);

    /// <summary>One physics step of <paramref name="dt"/> seconds: every dynamic hinge joint integrates.</summary>
    internal void Step(float dt)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.IsDestroyed || j.Object.IsDestroyed) continue;
            j.Step(dt);
        }
    }

    /// <summary>A collider in the world, with its world shape cached until its transform or shape settings change.</summary>
    private struct Entry
    {
        public Collider Collider;
        public SceneObject Object;
        public Transform Transform;
        public int Version;
        public Vector3 Center;
        public Vector4 Key;
        public WorldShape Shape;
    }
}
