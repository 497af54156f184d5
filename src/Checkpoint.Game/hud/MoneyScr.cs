using Checkpoint.Platform;

/// <summary>
/// The money counter. <see cref="MoneyMove"/> counts running payouts and coins in flight; the car cycle
/// waits for it to reach zero before the next car.
/// </summary>
public sealed class MoneyScr : Component
{
    /// <summary>Zero when no payout animation runs.</summary>
    public int MoneyMove { get; internal set; }
}
