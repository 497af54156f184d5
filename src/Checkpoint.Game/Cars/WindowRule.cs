using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

/// <summary>The window check: its items show one by one; each taken out jumps out of the window.</summary>
internal sealed class WindowRule() : CheckRule([CarTags.Window], [CarTags.WindowContraband])
{
    private static readonly Vector3 JumpOffset = new(10f, -10f, 0f);

    /// <inheritdoc/>
    public override void ChooseHint(Car car, SceneObject part) => car.Reveal(car.windowContraband, CarTags.WindowContraband);

    /// <inheritdoc/>
    public override void TakeOut(Car car, string tag)
    {
        var copy = car.LastContraband;
        if (CarTags.Exists(copy))
        {
            car.Engine.Tweens.LocalJump(copy!.Transform, copy.Transform.LocalPosition + JumpOffset, 4f, 1, 1f)
                .OnComplete(car.DragCopies.GiveLater(copy));
        }
        if (car.Counters.CountTag(tag, -1) == 0) car.EndStep();
    }
}
