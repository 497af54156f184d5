/// <summary>The order of a car's doors in <c>CarScr.doors</c>.</summary>
public enum DoorsCheckNums
{
    FrontLeftDoor = 0,
    FrontRightDoor = 1,
    BackRightDoor = 2,
    BackLeftDoor = 3,
}
