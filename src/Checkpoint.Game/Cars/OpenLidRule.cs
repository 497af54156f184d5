using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

/// <summary>
/// A check of a part that opens on its hinge and holds its items in plain sight once open (the hood, the fridge,
/// the microwave): the items show once the part is open (or when it has no hinge).
/// </summary>
internal sealed class OpenLidRule(string partTag, string itemTag, Func<Car, SceneObject[]> items, bool notDuringEngineCheck = false) : CheckRule([partTag], [itemTag])
{
    /// <inheritdoc/>
    public override void ChooseHint(Car car, SceneObject part)
    {
        // the engine check opens the hood only to reach the engine's cap
        if (notDuringEngineCheck && car.Counters.CheckEngine) return;
        if (Car.OpenOrNoJoint(part)) car.Reveal(items(car), itemTag);
    }

    /// <inheritdoc/>
    public override void TakeOut(Car car, string tag) => car.CountAtRest(tag);
}
