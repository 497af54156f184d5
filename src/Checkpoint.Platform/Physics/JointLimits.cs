namespace Checkpoint.Platform;

/// <summary>Limits of a hinge, in degrees from the rest rotation.</summary>
public struct JointLimits
{
    public float min;
    public float max;
}
