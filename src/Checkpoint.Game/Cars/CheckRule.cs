using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

/// <summary>
/// What one kind of check does with the player: where its hint points on the parts it owns, what a press on one
/// of them does while the check runs, and what taking out one of its items does. Each row of
/// <see cref="CarCheck.All"/> holds its rule; the car keeps its parts and counters and asks the rule.
/// </summary>
internal abstract class CheckRule(string[] partTags, string[] itemTags)
{
    /// <summary>The tags of the car parts whose hint this rule chooses.</summary>
    public IReadOnlyList<string> PartTags { get; } = partTags;

    /// <summary>The tags of the items that a press takes out under this rule.</summary>
    public IReadOnlyList<string> ItemTags { get; } = itemTags;

    /// <summary>Points the hint for <paramref name="part"/>, the part in hand: it stays on the part, or goes to an item in it.</summary>
    public abstract void ChooseHint(Car car, SceneObject part);

    /// <summary>
    /// A press on <paramref name="part"/> while this rule's check runs, <paramref name="hint"/> being the hint's
    /// target: true when the rule took it, false when the car's parts handle it (a lid or door on its hinge).
    /// </summary>
    public virtual bool Press(Car car, SceneObject part, RaycastHit hit, SceneObject hint) => false;

    /// <summary>Takes out the revealed item of <paramref name="tag"/> that a press hit.</summary>
    public virtual void TakeOut(Car car, string tag) { }
}
