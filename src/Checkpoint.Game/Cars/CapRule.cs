using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

/// <summary>
/// A check behind a cap that unscrews (the gas tank, the engine): a press opens the cap, the items come out one by
/// one (the next once the last has flown off), each shaken out; after the last the cap goes back on.
/// </summary>
internal sealed class CapRule(string capTag, string itemTag, Func<Car, SceneObject[]> items, Func<Car, SceneObject[]> places,
    Func<Car, SceneObject?> cap, Func<Car, Action> whenEmpty) : CheckRule([capTag], [itemTag])
{
    /// <inheritdoc/>
    public override void ChooseHint(Car car, SceneObject part)
    {
        if (car.capOpen && !CarTags.Exists(car.LastContraband)) car.Reveal(items(car), itemTag);
    }

    /// <inheritdoc/>
    public override bool Press(Car car, SceneObject part, RaycastHit hit, SceneObject hint)
    {
        if (part.Tag != capTag) return false;
        var spots = places(car);
        if (spots.Length > 0) car.StartSequence(car.Animations.OpenCap(hint, spots[0]));
        return true;
    }

    /// <inheritdoc/>
    public override void TakeOut(Car car, string tag) => car.TakeOutShaken(tag, 0.1f, cap(car), whenEmpty(car));
}
