namespace Checkpoint.Game.Cars;

/// <summary>The order of a car's doors in <c>Car.doors</c>.</summary>
public enum DoorIndex
{
    FrontLeftDoor = 0,
    FrontRightDoor = 1,
    BackRightDoor = 2,
    BackLeftDoor = 3,
}
