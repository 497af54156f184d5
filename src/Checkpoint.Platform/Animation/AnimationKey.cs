using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>A pose at a time: local position, Euler rotation (degrees) and scale; null parts are left alone.</summary>
public sealed class AnimationKey
{
    /// <summary>Seconds from the clip start.</summary>
    public float time;
    /// <summary>Local position at that time, or null.</summary>
    public Vector3? position;
    /// <summary>Local rotation (Euler degrees) at that time, or null.</summary>
    public Vector3? rotation;
    /// <summary>Local scale at that time, or null.</summary>
    public Vector3? scale;
}
