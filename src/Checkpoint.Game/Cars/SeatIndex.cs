namespace Checkpoint.Game.Cars;

/// <summary>The order of a car's seats in <c>Car.seats</c> and <c>Car.SeatContrabandCount</c>.</summary>
public enum SeatIndex
{
    LeftSeat = 0,
    LeftTop = 1,
    RightTop = 2,
    RightSeat = 3,
}
