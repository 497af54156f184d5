namespace Checkpoint.Platform;

/// <summary>
/// The body of its object for the joints on it. A kinematic body is never moved by the physics world: code
/// (sequences, tweens) moves it. A dynamic one is turned by its hinge joint every physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Moved by code only (tweens, part animations): a hinge joint on it does not swing it.</summary>
    public bool isKinematic;

    /// <summary>Turning inertia of the body about a hinge (degrees per second² per unit of torque).</summary>
    public float mass = 1f;

    /// <summary>Share of the angular velocity lost per second (a light air drag that lets a free door come to rest).</summary>
    public float angularDrag = 0.05f;
}
