namespace Checkpoint.Platform;

/// <summary>The spring of a hinge: pulls towards <see cref="targetPosition"/> degrees with <see cref="spring"/>, slowed by <see cref="damper"/>.</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;
}
