namespace Checkpoint.Game.Cars;

/// <summary>The order of a car's seats in <c>Car.seats</c> and <c>Car.Counters.SeatContrabandCount</c>.</summary>
public enum SeatIndex
{
    /// <summary>The left front seat.</summary>
    LeftSeat = 0,
    /// <summary>The left back seat.</summary>
    LeftTop = 1,
    /// <summary>The right back seat.</summary>
    RightTop = 2,
    /// <summary>The right front seat.</summary>
    RightSeat = 3,
}
