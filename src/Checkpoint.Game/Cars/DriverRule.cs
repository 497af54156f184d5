using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

/// <summary>The driver check: the driver's items show one by one; each is shaken out, and after the last the search is over.</summary>
internal sealed class DriverRule() : CheckRule([CarTags.Self], [CarTags.SelfContraband])
{
    /// <inheritdoc/>
    public override void ChooseHint(Car car, SceneObject part)
    {
        // an item that fell to rest does not hold back the next; one still flying off does
        if (!CarTags.Exists(car.LastContraband) || car.LastContrabandAtRest) car.Reveal(car.selfContraband, CarTags.SelfContraband);
    }

    /// <inheritdoc/>
    public override void TakeOut(Car car, string tag) => car.TakeOutShaken(tag, 0.2f, car.engineCap, car.DriverDone);
}
