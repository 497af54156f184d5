using System.Numerics;

namespace Checkpoint.Platform;

/// <summary>
/// Turns its object about <see cref="axis"/> (in the object's own space) through <see cref="anchor"/>, relative
/// to its rest rotation: the local rotation the object had when the joint went live. Every physics step the
/// joint integrates its angle, unless the object's <see cref="Rigidbody"/> is kinematic (an object without a
/// body counts as dynamic):
/// <list type="bullet">
/// <item>the spring (when <see cref="useSpring"/>) accelerates by (spring × (target − angle) − damper × velocity) / mass,
/// in degrees per second², solved implicitly so that strong springs stay stable at the 0.02 s step;</item>
/// <item>the body's angular drag slows it a little;</item>
/// <item>the limits (when <see cref="useLimits"/>) stop it dead at either end, without bounce;</item>
/// <item>a slow joint close to where its spring holds it (or a slow free one) comes to rest: its velocity becomes exactly 0.</item>
/// </list>
/// Opening a door is setting the spring's target to one limit; shutting it, setting it back. When code turns
/// the object itself, the joint takes the angle about its axis from the new rotation at its next step.
/// </summary>
public sealed class HingeJoint : Component
{
    private const float RestVelocity = 0.5f;
    private const float RestAngle = 0.05f;

    /// <summary>The axis the object turns about, in its own space.</summary>
    public Vector3 axis = Vector3.UnitY;

    /// <summary>The point the object turns about, in its own space.</summary>
    public Vector3 anchor;

    /// <summary>Keeps the angle within <see cref="limits"/>.</summary>
    public bool useLimits;
    /// <summary>Lowest and highest angle, degrees from the rest pose.</summary>
    public JointLimits limits;
    /// <summary>Pulls the joint towards <see cref="spring"/>'s target angle.</summary>
    public bool useSpring;
    /// <summary>Strength, damping and target angle of the pull.</summary>
    public JointSpring spring;

    private Quaternion restRotation = Quaternion.Identity;
    private Quaternion written = Quaternion.Identity;

    /// <summary>Current angle from the rest rotation about the axis, degrees.</summary>
    public float Angle { get; internal set; }

    /// <summary>Angular velocity, degrees per second; setting it kicks the object.</summary>
    public float Velocity { get; set; }

    /// <summary>The local rotation at angle 0.</summary>
    public Quaternion RestRotation => restRotation;

    /// <inheritdoc/>
    protected override void OnCreate()
    {
        restRotation = Transform.LocalRotation;
        written = restRotation;
        Angle = 0f;
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Engine.Physics.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Object.Engine?.Physics.Remove(this);

    internal void Step(float dt)
    {
        if (!RayMath.TryNormalize(axis, out var a)) return;
        var t = Transform;
        var current = t.LocalRotation;
        if (current != written)
        {
            Angle += MathUtil.DeltaAngle(Angle, MeasureAngle(current, a));
            written = current;
        }

        var body = Object.GetComponent<Rigidbody>();
        if (body is { isKinematic: true }) return;

        float inertia = body != null ? MathF.Max(body.mass, 1e-4f) : 1f;
        float drag = body != null ? MathF.Max(body.angularDrag, 0f) : 0.05f;
        float x = Angle, v = Velocity;
        float k = useSpring ? MathF.Max(spring.spring, 0f) / inertia : 0f;
        float c = useSpring ? MathF.Max(spring.damper, 0f) / inertia : 0f;
        if (useSpring) v = (v + dt * k * (spring.targetPosition - x)) / (1f + dt * c + dt * dt * k);
        v /= 1f + dt * drag;
        x += v * dt;

        float lo = float.NegativeInfinity, hi = float.PositiveInfinity;
        if (useLimits)
        {
            lo = MathF.Min(limits.min, limits.max);
            hi = MathF.Max(limits.min, limits.max);
            if (x <= lo)
            {
                x = lo;
                if (v < 0f) v = 0f;
            }
            else if (x >= hi)
            {
                x = hi;
                if (v > 0f) v = 0f;
            }
        }

        if (MathF.Abs(v) < RestVelocity)
        {
            if (k <= 0f)
            {
                v = 0f;
            }
            else
            {
                float goal = System.Math.Clamp(spring.targetPosition, lo, hi);
                if (MathF.Abs(goal - x) < RestAngle)
                {
                    x = goal;
                    v = 0f;
                }
            }
        }

        Velocity = v;
        if (x == Angle) return;
        Angle = x;
        var next = restRotation * Quaternion.CreateFromAxisAngle(a, x * MathUtil.Deg2Rad);
        if (anchor != Vector3.Zero)
        {
            // keep the anchor where it is in the parent's space
            var scaled = anchor * t.LocalScale;
            t.LocalPosition += Vector3.Transform(scaled, current) - Vector3.Transform(scaled, next);
        }
        t.LocalRotation = next;
        written = t.LocalRotation;
    }

    /// <summary>The turn about the axis (degrees, -180..180) from the rest rotation to a local rotation.</summary>
    private float MeasureAngle(Quaternion local, Vector3 a)
    {
        var rel = Quaternion.Conjugate(restRotation) * local;
        float along = rel.X * a.X + rel.Y * a.Y + rel.Z * a.Z;
        return MathUtil.DeltaAngle(0f, 2f * MathF.Atan2(along, rel.W) * MathUtil.Rad2Deg);
    }
}
