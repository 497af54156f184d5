using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

/// <summary>
/// While the help hand shows, the object it points at (the car's <see cref="Car.HelpObject"/>) lights up: every
/// renderer on it and below it pulses softly, and goes dark again when the hint moves on to something else or the
/// hand hides. The car updates it after each frame's updates and clears it when it is disabled.
/// </summary>
internal sealed class HintHighlight
{
    private const float Low = 0.55f;
    private const float Period = 1f;

    private readonly Car car;
    private readonly List<MeshRenderer> lit;
    private SceneObject? target;
    private double since;

    /// <summary>The highlight of <paramref name="car"/>'s hint target, with room for a target's renderers made up front.</summary>
    public HintHighlight(Car car)
    {
        this.car = car;
        // room for a hint target's renderers made with the car, not at the first hint
        lit = new List<MeshRenderer>(16);
    }

    /// <summary>The object lit as the hint target this frame, or null.</summary>
    public SceneObject? Target => target;

    /// <summary>Follows the hint target and sets this frame's glow on its renderers.</summary>
    public void Update()
    {
        var hand = car.HelpHand;
        var help = car.HelpObject;
        var now = CarTags.Exists(hand) && hand!.ActiveInHierarchy && CarTags.Exists(help) ? help : null;
        if (now != target) SetTarget(now);
        if (now == null) return;
        // from the low mark up to full and back, once a second
        float phase = (float)((car.Engine.Clock.Time - since) / Period);
        float amount = Low + (1f - Low) * 0.5f * (1f - MathF.Cos(phase * 2f * MathF.PI));
        foreach (var r in lit) r.Highlight = amount;
    }

    /// <summary>Puts the glow out: nothing is lit until the next update finds a target.</summary>
    public void Clear() => SetTarget(null);

    private void SetTarget(SceneObject? next)
    {
        foreach (var r in lit) r.Highlight = 0f;
        lit.Clear();
        target = next;
        if (next == null) return;
        since = car.Engine.Clock.Time;
        Collect(next);
    }

    private void Collect(SceneObject obj)
    {
        obj.GetComponents(lit);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Object;
            // a found item's copy lies where the item was, inside its place: it is done with, and lit up with
            // the place (a glove box to close) it would look like something still to take
            if (child.GetComponent<ContrabandDrag>() != null) continue;
            Collect(child);
        }
    }
}
