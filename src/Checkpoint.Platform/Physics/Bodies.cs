using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>A box collider: <see cref="size"/> in local units about <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    public override Bounds Bounds => throw new NotImplementedException();
}

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    public override Bounds Bounds => throw new NotImplementedException();
}

/// <summary>A capsule collider along a local axis (0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    public override Bounds Bounds => throw new NotImplementedException();
}

/// <summary>A body moved by joints and forces; a kinematic one only moves when code moves it.</summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic;
    public float mass = 1f;
}

/// <summary>Limits of a hinge, in degrees from the rest rotation.</summary>
public struct JointLimits
{
    public float min;
    public float max;
}

/// <summary>The spring of a hinge: pulls towards <see cref="targetPosition"/> degrees.</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;
}

/// <summary>
/// Turns its object about <see cref="axis"/> (local) through <see cref="anchor"/> relative to its rest
/// rotation; integrated every physics step unless its body is kinematic.
/// </summary>
public sealed class HingeJoint : Component
{
    public Vector3 axis = Vector3.UnitY;
    public Vector3 anchor;
    public bool useLimits;
    public JointLimits limits;
    public bool useSpring;
    public JointSpring spring;

    /// <summary>Current angle from the rest rotation, degrees.</summary>
    public float Angle { get; internal set; }

    /// <summary>Angular velocity, degrees per second.</summary>
    public float Velocity { get; set; }
}
