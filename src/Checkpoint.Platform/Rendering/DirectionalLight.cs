using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>Light from far away (the sun) shining along its object's forward, with an ambient share for the unlit sides.</summary>
public sealed class DirectionalLight : Component
{
    /// <summary>Colour of the light.</summary>
    public Color color = Color.White;

    /// <summary>Strength of the light.</summary>
    public float intensity = 1f;

    /// <summary>Light that reaches every surface, lit or not: from the sky, on surfaces that face up.</summary>
    public Color ambient = new(0.35f, 0.35f, 0.4f, 1f);

    /// <summary>The ambient share on surfaces that face down (light thrown back by the ground), as a fraction of <see cref="ambient"/>; between the two it blends by the surface's slope.</summary>
    public float groundAmbient = 0.6f;

    /// <summary>Whether objects cast shadows of this light.</summary>
    public bool shadows = true;

    /// <summary>How much of the light a shadow takes away: 0 none, 1 all of it (the ambient light stays).</summary>
    public float shadowStrength = 0.6f;

    /// <summary>
    /// The middle of the ground the shadow map stays over (world units), with <see cref="shadowRadius"/>: while
    /// the camera's shadowed view lies inside that ball, the map holds still and what stands still in it is drawn
    /// once; a camera that looks outside it gets a map that follows it.
    /// </summary>
    public Vector3 shadowCenter;

    /// <summary>Radius of the ball the shadow map stays over; 0 lets the map follow the camera everywhere.</summary>
    public float shadowRadius;

    /// <summary>World direction the light travels in (unit).</summary>
    public Vector3 Direction => Transform.Forward;
}
