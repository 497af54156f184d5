/// <summary>The order of a car's seats in <c>CarScr.seats</c> and <c>CarScr.SeatKBCount</c>.</summary>
public enum SeatCheckNums
{
    LeftSeat = 0,
    LeftTop = 1,
    RightTop = 2,
    RightSeat = 3,
}
