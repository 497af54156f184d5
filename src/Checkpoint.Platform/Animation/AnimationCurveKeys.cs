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
        var parts = Parts();
        if (parts.Position.TryValue(time, out var position)) target.LocalPosition = position;
        // a held rotation is the turn worked out once for its key: the same value the angles would give every frame
        if (parts.Rotation.TryValue(time, out var rotation, out int held))
        {
            if (held >= 0) target.LocalRotation = parts.Turns[held];
            else target.LocalEulerAngles = rotation;
        }
        if (parts.Scale.TryValue(time, out var scale)) target.LocalScale = scale;
    }

    // the keys split into one flat track per part, made at the first pose and again if the key list is replaced or grows
    private Tracks? tracks;

    /// <summary>Makes the tracks ahead of the first pose.</summary>
    internal void Prepare() => Parts();

    private Tracks Parts()
    {
        var t = tracks;
        if (t != null && ReferenceEquals(t.Keys, keys) && t.Count == keys.Count) return t;
        return tracks = new Tracks(keys);
    }

    private sealed class Tracks
    {
        public readonly List<AnimationKey> Keys;
        public readonly int Count;
        public readonly Track Position, Rotation, Scale;
        public readonly Quaternion[] Turns;

        public Tracks(List<AnimationKey> keys)
        {
            Keys = keys;
            Count = keys.Count;
            Position = new Track(keys, static k => k.position);
            Rotation = new Track(keys, static k => k.rotation);
            Scale = new Track(keys, static k => k.scale);
            Turns = new Quaternion[Rotation.Times.Length];
            for (int i = 0; i < Turns.Length; i++) Turns[i] = MathUtil.Euler(Rotation.Values[i]);
        }
    }

    /// <summary>The times and values of the keys that have one part (position, rotation or scale), in key order.</summary>
    private readonly struct Track
    {
        public readonly float[] Times;
        public readonly Vector3[] Values;

        public Track(List<AnimationKey> keys, Func<AnimationKey, Vector3?> part)
        {
            var times = new List<float>();
            var values = new List<Vector3>();
            foreach (var k in keys)
            {
                if (part(k) is not { } v) continue;
                times.Add(k.time);
                values.Add(v);
            }
            Times = times.ToArray();
            Values = values.ToArray();
        }

        public bool TryValue(float time, out Vector3 value) => TryValue(time, out value, out _);

        // held before the first key and after the last (held: the index of that key, else -1), linear between
        public bool TryValue(float time, out Vector3 value, out int held)
        {
            var times = Times;
            int n = times.Length;
            held = -1;
            if (n == 0)
            {
                value = default;
                return false;
            }
            // the last key at or before the time, and the one after it
            int next = 0;
            while (next < n && !(times[next] > time)) next++;
            if (next == 0) held = 0;
            else if (next == n) held = n - 1;
            if (held >= 0)
            {
                value = Values[held];
                return true;
            }
            int prev = next - 1;
            value = Vector3.Lerp(Values[prev], Values[next], (time - times[prev]) / (times[next] - times[prev]));
            return true;
        }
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
}
