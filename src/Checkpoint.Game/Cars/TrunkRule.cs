using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

/// <summary>
/// The trunk check: the board under the trunk's floor is held by screws; each press takes one out, and once they
/// are all out a press swings the board open and its items show. The board shuts again when empty.
/// </summary>
internal sealed class TrunkRule() : CheckRule([CarTags.TrunkPlate], [CarTags.TrunkContraband])
{
    /// <inheritdoc/>
    public override void ChooseHint(Car car, SceneObject part)
    {
        if (car.trunkPlateOpen)
        {
            car.Reveal(car.trunkContraband, CarTags.TrunkContraband);
            return;
        }
        foreach (var screw in car.screws)
        {
            if (CarTags.Exists(screw) && screw.Tag == CarTags.Screw)
            {
                car.HelpObject = screw;
                return;
            }
        }
    }

    /// <inheritdoc/>
    public override bool Press(Car car, SceneObject part, RaycastHit hit, SceneObject hint)
    {
        if (!car.TrunkPlateOK && part.Tag == CarTags.Screw)
        {
            car.StartSequence(car.Animations.Unscrew(hit.Transform));
            return true;
        }
        if (part.Tag != CarTags.TrunkPlate) return false;
        car.OpenTrunkPlate();
        return true;
    }

    /// <inheritdoc/>
    public override void TakeOut(Car car, string tag) => car.CountAtRest(tag);
}
