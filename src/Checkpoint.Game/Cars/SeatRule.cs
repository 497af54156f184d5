using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

/// <summary>The seat check: a press sends the knife into the seat; its items show once it is cut open, and the seat closes when empty.</summary>
internal sealed class SeatRule() : CheckRule([CarTags.Seat], [])
{
    /// <inheritdoc/>
    public override void ChooseHint(Car car, SceneObject part)
    {
        SceneObject? item = null;
        foreach (var k in car.seatContraband)
        {
            if (CarTags.Exists(k) && k.Tag == CarTags.SeatContraband && k.Transform.Parent?.Name == part.Name)
            {
                item = k;
                break;
            }
        }
        var mesh = part.GetComponent<SkinnedMeshRenderer>();
        float cut = mesh?.GetBlendShapeWeight(0) ?? 100f;
        if (item != null && cut == 0f) car.RevealItem(item);
        else if (item == null && cut == 100f) car.EndStep();
    }

    /// <inheritdoc/>
    public override bool Press(Car car, SceneObject part, RaycastHit hit, SceneObject hint)
    {
        if (part.Name != hint.Name) return false;
        car.OpenSeat(hint);
        return true;
    }
}
