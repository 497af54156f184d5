using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

/// <summary>
/// The interior check: behind each door panel, then in the arm rest, the sun visors and the glove compartment. A
/// door's items show one by one; a lid's once it is open. A part left empty ends its step (a lid once shut again).
/// </summary>
internal sealed class InteriorRule() : CheckRule(
    [CarTags.Door, CarTags.Interior],
    [CarTags.ArmRestContraband, CarTags.LPeakContraband, CarTags.RPeakContraband, CarTags.CompContraband])
{
    /// <inheritdoc/>
    public override void ChooseHint(Car car, SceneObject part)
    {
        if (part.Tag == CarTags.Door)
        {
            // the seat check opens the doors too, and hides nothing behind them
            if (car.Counters.CheckSeat) return;
            var item = Car.FirstItem(car.insideContraband, car.DoorTag(part));
            if (item != null) car.RevealItem(item);
            else car.EndStep();
            return;
        }
        var inLid = Car.FirstItem(car.insideContraband, car.LidTag(part));
        bool open = Car.IsOpen(part);
        if (inLid != null && open) car.RevealItem(inLid);
        else if (inLid == null && !open) car.EndStep();
    }

    /// <inheritdoc/>
    public override void TakeOut(Car car, string tag) => car.CountAtRest(tag);
}
