using Checkpoint.Platform;

namespace Checkpoint.Game.Flow;

/// <summary>
/// What the week being played has come to so far, kept in the save so that a week played over several sittings
/// still adds up: the cars inspected (levels won), the goods seized and their street value, the balance the week
/// began with; and the best week so far, by the coins it earned.
/// </summary>
public sealed class WeekTally
{
    /// <summary>The stored key of the week the figures are of.</summary>
    public const string WeekKey = "weekTallyWeek";
    /// <summary>The stored key of the week's cars inspected.</summary>
    public const string CarsKey = "weekCars";
    /// <summary>The stored key of the week's goods seized.</summary>
    public const string SeizedKey = "weekSeized";
    /// <summary>The stored key of the street value of the week's goods.</summary>
    public const string ValueKey = "weekSeizedValue";
    /// <summary>The stored key of the balance the week began with.</summary>
    public const string StartMoneyKey = "weekStartMoney";
    /// <summary>The stored key of the best week's coins.</summary>
    public const string BestKey = "bestWeekCoins";

    private readonly IKeyValueStore store;

    /// <summary>The tally kept in <paramref name="store"/>.</summary>
    public WeekTally(IKeyValueStore store) => this.store = store;

    /// <summary>The zero-based week the figures are of; -1 before any.</summary>
    public int Week => store.GetInt(WeekKey, -1);

    /// <summary>Cars inspected (levels won) this week.</summary>
    public int Cars => store.GetInt(CarsKey, 0);

    /// <summary>Goods seized this week.</summary>
    public int Seized => store.GetInt(SeizedKey, 0);

    /// <summary>The street value of this week's goods.</summary>
    public int SeizedValue => store.GetInt(ValueKey, 0);

    /// <summary>The best week's coins so far (0 before any week was completed).</summary>
    public int BestCoins => store.GetInt(BestKey, 0);

    /// <summary>Coins earned this week: the balance now less the balance the week began with.</summary>
    public int CoinsSince(float balance) => Math.Max(0, (int)MathF.Round(balance - store.GetFloat(StartMoneyKey, balance)));

    /// <summary>A level of <paramref name="week"/> starts: a week other than the tally's begins a new tally from <paramref name="balance"/>.</summary>
    public void Begin(int week, float balance)
    {
        if (Week == week) return;
        store.SetInt(WeekKey, week);
        store.SetInt(CarsKey, 0);
        store.SetInt(SeizedKey, 0);
        store.SetInt(ValueKey, 0);
        store.SetFloat(StartMoneyKey, balance);
    }

    /// <summary>A car of the week was won, with what it gave up.</summary>
    public void AddCar(int seized, int value)
    {
        store.SetInt(CarsKey, Cars + 1);
        store.SetInt(SeizedKey, Seized + seized);
        store.SetInt(ValueKey, SeizedValue + value);
    }

    /// <summary>The week is over with <paramref name="coins"/> earned: true when that is a new best, which is kept.</summary>
    public bool Complete(int coins)
    {
        if (coins <= BestCoins && store.HasKey(BestKey)) return false;
        store.SetInt(BestKey, coins);
        return true;
    }
}
