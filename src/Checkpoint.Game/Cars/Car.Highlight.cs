using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

// The object the help hand points at lights up while the hand shows: every renderer on it and below it pulses
// softly, and goes dark again when the hint moves on to something else or the hand hides.
public partial class Car
{
    private const float HighlightLow = 0.55f;
    private const float HighlightPeriod = 1f;

    private readonly List<MeshRenderer> highlighted = [];
    private SceneObject? highlightTarget;
    private double highlightSince;

    /// <summary>The object lit as the hint target this frame, or null.</summary>
    internal SceneObject? HighlightTarget => highlightTarget;

    /// <inheritdoc/>
    protected override void OnLateUpdate() => UpdateHintHighlight();

    /// <inheritdoc/>
    protected override void OnDisable() => SetHighlightTarget(null);

    private void UpdateHintHighlight()
    {
        var target = CarTags.Exists(HelpHand) && HelpHand!.ActiveInHierarchy && CarTags.Exists(HelpObject) ? HelpObject : null;
        if (target != highlightTarget) SetHighlightTarget(target);
        if (target == null) return;
        // from the low mark up to full and back, once a second
        float phase = (float)((Clock.Time - highlightSince) / HighlightPeriod);
        float amount = HighlightLow + (1f - HighlightLow) * 0.5f * (1f - MathF.Cos(phase * 2f * MathF.PI));
        foreach (var r in highlighted) r.Highlight = amount;
    }

    private void SetHighlightTarget(SceneObject? target)
    {
        foreach (var r in highlighted) r.Highlight = 0f;
        highlighted.Clear();
        highlightTarget = target;
        if (target == null) return;
        highlightSince = Clock.Time;
        Collect(target);
    }

    private void Collect(SceneObject obj)
    {
        obj.GetComponents(highlighted);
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
