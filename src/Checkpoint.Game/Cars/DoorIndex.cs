namespace Checkpoint.Game.Cars;

/// <summary>The order of a car's doors in <c>Car.doors</c>.</summary>
public enum DoorIndex
{
    /// <summary>The driver's door.</summary>
    FrontLeftDoor = 0,
    /// <summary>The front passenger's door.</summary>
    FrontRightDoor = 1,
    /// <summary>The right back door.</summary>
    BackRightDoor = 2,
    /// <summary>The left back door.</summary>
    BackLeftDoor = 3,
}
