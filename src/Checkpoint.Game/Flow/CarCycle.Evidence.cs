using Checkpoint.Platform;

namespace Checkpoint.Game.Flow;

// What the car gives up: the take-outs of this car on their way to the evidence tray, and the result's lines.
public sealed partial class CarCycle
{
    private Action<ItemTakenOut>? onTakenOut;

    /// <summary>The tray and the result lines start empty with every car, and after a restart.</summary>
    private void ClearEvidence()
    {
        canvas?.evidenceTray?.Clear();
        SetShown(canvas?.resultLedger, false);
    }

    /// <summary>Listens to the take-outs on the event bus, from the first car on, until this cycle goes.</summary>
    private void WatchTakeOuts()
    {
        if (onTakenOut != null) return;
        onTakenOut = TakenOut;
        Engine.Events.Subscribe(onTakenOut);
    }

    private void StopWatchingTakeOuts()
    {
        if (onTakenOut != null) Engine.Events.Unsubscribe(onTakenOut);
        onTakenOut = null;
    }

    private void TakenOut(ItemTakenOut e)
    {
        if (e.Car != car) return;
        var kind = ContrabandKind.Of(e.Item);
        canvas?.evidenceTray?.Seize(kind, e.Item, e.Copy);
        AnalyticsReporter.Of(Engine)?.ItemSeized(kind.Id, kind.StreetValue);
    }

    private void ShowLedger()
    {
        var tray = canvas?.evidenceTray;
        var ledger = canvas?.resultLedger;
        if (ledger == null) return;
        // papers still open on the desk go: the car has left the checkpoint
        if (DocumentsPanel is { IsOpen: true } panel) panel.Close();
        ledger.Show(tray?.Items ?? [], tray?.TotalValue ?? 0, PayVerdict());
    }
}
