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
        if (Sample(time, Channel.Position, out var p)) target.LocalPosition = p;
        if (Sample(time, Channel.Rotation, out var r)) target.LocalEulerAngles = r;
        if (Sample(time, Channel.Scale, out var s)) target.LocalScale = s;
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

    private bool Sample(float time, Channel channel, out Vector3 value)
    {
        AnimationKey? prev = null, next = null;
        Vector3 pv = default, nv = default;
        foreach (var k in keys)
        {
            var v = channel switch
            {
                Channel.Position => k.position,
                Channel.Rotation => k.rotation,
                _ => k.scale,
            };
            if (v == null) continue;
            if (k.time <= time)
            {
                prev = k;
                pv = v.Value;
            }
            else
            {
                next = k;
                nv = v.Value;
                break;
            }
        }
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

    private enum Channel
    {
        Position,
        Rotation,
        Scale,
    }
}
