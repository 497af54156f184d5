using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>Light from far away (the sun) shining along its object's forward, with an ambient share for the unlit sides.</summary>
public sealed class DirectionalLight : Component
{
    public Color color = Color.White;

    public float intensity = 1f;

    /// <summary>Light that reaches every surface, lit or not.</summary>
    public Color ambient = new(0.35f, 0.35f, 0.4f, 1f);

    /// <summary>World direction the light travels in (unit).</summary>
    public Vector3 Direction => Transform.Forward;
}
