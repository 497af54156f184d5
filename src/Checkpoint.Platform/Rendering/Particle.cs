using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, in world space; drawn as a camera-facing square of <see cref="Size"/>.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Color Color;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    public float Lifetime;
}
