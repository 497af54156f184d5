using System.Collections;
using Checkpoint.Platform;

namespace Checkpoint.Game.Flow;

// A week's five cars add up, and when the fifth is paid the week's card says what they came to.
public sealed partial class CarCycle
{
    private WeekTally? weekTally;
    private Action<WeekEnded>? onWeekEnded;
    private Action<LevelWon>? onLevelWon;
    private int weekCardDue = -1;
    private WaitUntil? untilWeekCardGone;

    private WeekTally Tally => weekTally ??= new WeekTally(Engine.Store);

    private void WatchWeek()
    {
        if (onWeekEnded != null) return;
        onWeekEnded = e => weekCardDue = e.Week;
        onLevelWon = _ => Tally.AddCar(canvas?.evidenceTray?.Items.Count ?? 0, canvas?.evidenceTray?.TotalValue ?? 0);
        Engine.Events.Subscribe(onWeekEnded);
        Engine.Events.Subscribe(onLevelWon);
    }

    private void StopWatchingWeek()
    {
        if (onWeekEnded != null) Engine.Events.Unsubscribe(onWeekEnded);
        if (onLevelWon != null) Engine.Events.Unsubscribe(onLevelWon);
        onWeekEnded = null;
        onLevelWon = null;
    }

    /// <summary>A level of the week starts: the tally of a new week begins from the balance now.</summary>
    private void BeginWeekTally()
    {
        WatchWeek();
        Tally.Begin((levelNumber - 1) / WeekBar.WeekLength, Engine.Store.GetFloat(MoneyCounter.MoneyKey, 0f));
    }

    /// <summary>After the week's last payout: its card, until pressed or its time is up (nothing when no week ended).</summary>
    private IEnumerator WeekCard()
    {
        int week = weekCardDue;
        weekCardDue = -1;
        if (week < 0) yield break;
        var tally = Tally;
        int coins = tally.CoinsSince(Engine.Store.GetFloat(MoneyCounter.MoneyKey, 0f));
        int seizedValue = tally.Week == week ? tally.SeizedValue : 0;
        AnalyticsReporter.Of(Engine)?.WeekComplete(week + 1, coins, seizedValue);
        bool newBest = tally.Complete(coins);
        var card = canvas?.weekCard;
        if (card == null) yield break;
        card.Show(new WeekFigures(week + 1, tally.Week == week ? tally.Cars : 0, tally.Week == week ? tally.Seized : 0,
            seizedValue, coins, tally.BestCoins, newBest));
        yield return untilWeekCardGone ??= Wait.Until(() => canvas?.weekCard == null || !canvas.weekCard.IsShowing);
    }
}
