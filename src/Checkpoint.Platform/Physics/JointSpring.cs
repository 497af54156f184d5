namespace Checkpoint.Platform;

/// <summary>The spring of a hinge: pulls towards <see cref="targetPosition"/> degrees with <see cref="spring"/>, slowed by <see cref="damper"/>.</summary>
public struct JointSpring
{
    /// <summary>How hard it pulls towards the target.</summary>
    public float spring;
    /// <summary>How much it brakes the swing.</summary>
    public float damper;
    /// <summary>The angle it pulls towards, degrees.</summary>
    public float targetPosition;
}
