using Checkpoint.Platform;

namespace Checkpoint.Game.Cars;

// A step of a check: the part in hand, the items it uncovers and its end; what the rules and the hint read of the
// car's parts to find them.
public partial class Car
{
    /// <summary>
    /// The player is through with the current part: the check walk may go on, and no part is current until it names
    /// the next one. Where a step ends but its part stays current (the trunk lid, the hood, the fridge and microwave
    /// doors, an item shaken out of its cap), the code sets only <see cref="CurCheck"/>.
    /// </summary>
    internal void EndStep()
    {
        CurCheck = true;
        ActiveObject = null;
    }

    internal void Reveal(SceneObject[] list, string tag)
    {
        var item = FirstItem(list, tag);
        if (item != null) RevealItem(item);
    }

    internal void RevealItem(SceneObject item)
    {
        if (!item.ActiveSelf)
        {
            GameSounds.Play(this, Sfx.ItemRevealed);
            item.SetActive(true);
            Engine.Events.Raise(new ItemRevealed(item));
        }
        HelpObject = item;
    }

    internal static SceneObject? FirstItem(SceneObject[] list, string? tag)
    {
        if (tag == null) return null;
        foreach (var item in list)
        {
            if (CarTags.Exists(item) && item.Tag == tag) return item;
        }
        return null;
    }

    internal string? DoorTag(SceneObject door)
    {
        if (NameOf(doors, 0) == door.Name) return CarTags.FLDoorContraband;
        if (NameOf(doors, 1) == door.Name) return CarTags.FRDoorContraband;
        if (NameOf(doors, 2) == door.Name) return CarTags.BRDoorContraband;
        if (NameOf(doors, 3) == door.Name) return CarTags.BLDoorContraband;
        return null;
    }

    private static string? NameOf(SceneObject[] list, int i) => i < list.Length ? list[i]?.Name : null;

    internal string? LidTag(SceneObject lid)
    {
        if (armRestCap != null && armRestCap.Name == lid.Name) return CarTags.ArmRestContraband;
        if (leftPeak != null && leftPeak.Name == lid.Name) return CarTags.LPeakContraband;
        if (rightPeak != null && rightPeak.Name == lid.Name) return CarTags.RPeakContraband;
        if (compartment != null && compartment.Name == lid.Name) return CarTags.CompContraband;
        return null;
    }

    /// <summary>Open: the part's hinge spring aims at its upper limit.</summary>
    internal static bool IsOpen(SceneObject part)
    {
        var joint = part.GetComponent<HingeJoint>();
        return joint != null && joint.spring.targetPosition == joint.limits.max;
    }

    internal static bool OpenOrNoJoint(SceneObject part) => part.GetComponent<HingeJoint>() == null || IsOpen(part);

    /// <summary>A name up to its first "(", read in place.</summary>
    internal static ReadOnlySpan<char> BaseName(string name)
    {
        int p = name.IndexOf('(');
        return p < 0 ? name : name.AsSpan(0, p);
    }
}
