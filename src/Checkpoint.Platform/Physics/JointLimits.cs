namespace Checkpoint.Platform;

/// <summary>Limits of a hinge, in degrees from the rest rotation.</summary>
public struct JointLimits
{
    /// <summary>Lowest angle, degrees.</summary>
    public float min;
    /// <summary>Highest angle, degrees.</summary>
    public float max;
}
