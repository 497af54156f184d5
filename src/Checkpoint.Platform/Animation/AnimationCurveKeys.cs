using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>The key frames of one child's local pose.</summary>
public sealed class AnimationCurveKeys
{
    /// <summary>Path below the animator's object ("" for the object itself), child names joined by '/'.</summary>
    public string path = "";

    /// <summary>Key frames in time order.</summary>
    public List<AnimationKey> keys = new();

    /// <summary>
    /// Poses <paramref name="target"/> at <paramref name="time"/>: each of position, rotation and scale is
    /// interpolated linearly between the nearest keys that have it (Euler angles by angle, so a key can turn past
    /// 180 degrees), held before the first and after the last; a part no key has is left alone.
    /// </summary>
    public void Apply(Transform target, float time)
    {
        // one walk over the keys for the three parts: the keys at or before the time give the last value of each
        // part, the first key after it that has the part gives where that part is heading
        var keys = this.keys;
        Channel p = default, r = default, s = default;
        int i = 0;
        for (; i < keys.Count; i++)
        {
            var k = keys[i];
            if (k.time > time) break;
            p.Before(k, k.position);
            r.Before(k, k.rotation);
            s.Before(k, k.scale);
        }
        for (; i < keys.Count && !(p.HasNext && r.HasNext && s.HasNext); i++)
        {
            var k = keys[i];
            p.After(k, k.position);
            r.After(k, k.rotation);
            s.After(k, k.scale);
        }
        if (p.TryValue(time, out var position)) target.LocalPosition = position;
        if (r.TryValue(time, out var rotation)) target.LocalEulerAngles = rotation;
        if (s.TryValue(time, out var scale)) target.LocalScale = scale;
    }

    internal void SortKeys()
    {
        for (int i = 1; i < keys.Count; i++)
        {
            if (keys[i].time < keys[i - 1].time)
            {
                keys = keys.OrderBy(k => k.time).ToList();
                return;
            }
        }
    }

    /// <summary>The nearest keys around the time that have one part (position, rotation or scale).</summary>
    private struct Channel
    {
        private AnimationKey? prev, next;
        private Vector3 pv, nv;

        public readonly bool HasNext => next != null;

        public void Before(AnimationKey k, Vector3? v)
        {
            if (v is not { } value) return;
            prev = k;
            pv = value;
        }

        public void After(AnimationKey k, Vector3? v)
        {
            if (next != null || v is not { } value) return;
            next = k;
            nv = value;
        }

        // held before the first key and after the last, linear between
        public readonly bool TryValue(float time, out Vector3 value)
        {
            if (prev == null && next == null)
            {
                value = default;
                return false;
            }
            if (prev == null) value = nv;
            else if (next == null) value = pv;
            else value = Vector3.Lerp(pv, nv, (time - prev.time) / (next.time - prev.time));
            return true;
        }
    }
}
