namespace Checkpoint.Game.Cars;

/// <summary>The six points of a car's exterior check.</summary>
public enum LookPoint
{
    leftHeadLight = 0,
    rightHeadLight = 1,
    frontBumper = 2,
    leftTailLight = 3,
    rightTailLight = 4,
    rearBumper = 5,
}
