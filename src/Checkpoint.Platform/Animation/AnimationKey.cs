using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>A pose at a time: local position, Euler rotation (degrees) and scale; null parts are left alone.</summary>
public sealed class AnimationKey
{
    public float time;
    public Vector3? position;
    public Vector3? rotation;
    public Vector3? scale;
}
