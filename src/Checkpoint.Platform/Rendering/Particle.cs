using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, in world space; drawn as a camera-facing square of <see cref="Size"/>.</summary>
public struct Particle
{
    /// <summary>Where it is, world space.</summary>
    public Vector3 Position;
    /// <summary>Units per second.</summary>
    public Vector3 Velocity;
    /// <summary>Side of its square, world units.</summary>
    public float Size;
    /// <summary>Its colour now (it fades with age).</summary>
    public Color Color;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;
}
