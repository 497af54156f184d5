using Checkpoint.Platform;

namespace Checkpoint.Game.Flow;

// What the car gives up: the take-outs of this car on their way to the evidence tray, and the result's lines.
public sealed partial class CarCycle
{
    private Action<Car, SceneObject, SceneObject?>? onTakenOut;

    /// <summary>The tray and the result lines start empty with every car, and after a restart.</summary>
    private void ClearEvidence()
    {
        canvas?.evidenceTray?.Clear();
        SetShown(canvas?.resultLedger, false);
    }

    private void WatchTakeOuts(Car car)
    {
        onTakenOut ??= TakenOut;
        car.ItemTakenOut += onTakenOut;
    }

    private void TakenOut(Car from, SceneObject item, SceneObject? copy)
    {
        if (from != car) return;
        var kind = ContrabandKind.Of(item);
        canvas?.evidenceTray?.Seize(kind, item, copy);
        AnalyticsReporter.ItemSeized(kind.Id, kind.StreetValue);
    }

    private void ShowLedger()
    {
        var tray = canvas?.evidenceTray;
        var ledger = canvas?.resultLedger;
        if (ledger == null) return;
        ledger.Show(tray?.Items ?? [], tray?.TotalValue ?? 0, PapersOutcome.None);
    }
}
