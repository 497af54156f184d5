namespace Checkpoint.Game.Cars;

/// <summary>The six points of a car's exterior check.</summary>
public enum LookPoint
{
    /// <summary>The left headlight.</summary>
    leftHeadLight = 0,
    /// <summary>The right headlight.</summary>
    rightHeadLight = 1,
    /// <summary>The front bumper.</summary>
    frontBumper = 2,
    /// <summary>The left tail light.</summary>
    leftTailLight = 3,
    /// <summary>The right tail light.</summary>
    rightTailLight = 4,
    /// <summary>The rear bumper.</summary>
    rearBumper = 5,
}
