using System.Collections;
using System.Numerics;
using Checkpoint.Platform;

namespace Checkpoint.Game.Hud;

/// <summary>
/// The row of this car's seized goods along the bottom of the HUD. An item taken out leaves the car: once the
/// car's own motion of its copy is over (the pop of a drop, the jump out of the window, the shrink into a cap),
/// the copy is no longer drawn where the item was and a picture of its kind flies from there into the row, with
/// its street value under it. The row only shows; it takes no press and holds nothing of the car's flow back.
/// </summary>
public sealed class EvidenceTray : Component
{
    /// <summary>Longest wait for the car's motion of a copy before its picture flies anyway.</summary>
    private const float MaxWaitSeconds = 3f;

    /// <summary>Size of a slot in canvas units (the picture), at most: a full row gets narrower slots.</summary>
    public float slotSize = 48f;

    /// <summary>Space between two slots.</summary>
    public float slotGap = 8f;

    /// <summary>Seconds a picture takes from the car to its slot.</summary>
    public float flightSeconds = 0.55f;

    /// <summary>Size of the street value under each picture.</summary>
    public int valueFontSize = 15;

    /// <summary>The colour of the street values.</summary>
    public Color valueColor = new(1f, 0.93f, 0.6f, 1f);

    private readonly List<ContrabandKind> items = [];
    private readonly List<SceneObject> slots = [];

    /// <summary>This car's seized goods, in the order they were taken out.</summary>
    public IReadOnlyList<ContrabandKind> Items => items;

    /// <summary>The street value of <see cref="Items"/>.</summary>
    public int TotalValue
    {
        get
        {
            int sum = 0;
            foreach (var item in items) sum += item.StreetValue;
            return sum;
        }
    }

    /// <summary>Pictures that have reached their slot.</summary>
    public int Landed { get; private set; }

    /// <summary>Empties the row for the next car.</summary>
    public void Clear()
    {
        StopAllSequences();
        foreach (var slot in slots) Engine.Destroy(slot);
        slots.Clear();
        items.Clear();
        Landed = 0;
    }

    /// <summary>
    /// Takes <paramref name="item"/> of <paramref name="kind"/> into the row; <paramref name="copy"/> is the drag copy
    /// dropped onto it (null when the item was pressed directly), the picture's starting point.
    /// </summary>
    public void Seize(ContrabandKind kind, SceneObject item, SceneObject? copy)
    {
        items.Add(kind);
        var slot = MakeSlot(kind);
        slots.Add(slot);
        var from = copy ?? item;
        StartSequence(Fly(slot, from, copy, ScreenOf(from.Transform.Position)));
    }

    private SceneObject MakeSlot(ContrabandKind kind)
    {
        var slot = Object.CreateChild("Seized_" + kind.Id);
        slot.AddComponent(new UiRect { sizeDelta = new Vector2(slotSize, slotSize) });
        slot.AddComponent(new Image { sprite = kind.Icon, raycastTarget = false });
        var value = slot.CreateChild("Value");
        value.AddComponent(new UiRect
        {
            anchorMin = new Vector2(0.5f, 0f),
            anchorMax = new Vector2(0.5f, 0f),
            pivot = new Vector2(0.5f, 1f),
            anchoredPosition = new Vector2(0f, -1f),
            sizeDelta = new Vector2(slotSize + slotGap, valueFontSize + 4f),
        });
        value.AddComponent(new Text
        {
            text = ContrabandKind.Money(kind.StreetValue),
            fontSize = valueFontSize,
            color = valueColor,
            raycastTarget = false,
        });
        // hidden until its picture sets off
        slot.SetActive(false);
        return slot;
    }

    /// <summary>Where slot <paramref name="index"/> of <paramref name="count"/> sits in the row: centred, narrower when full.</summary>
    internal Vector2 SlotPlace(int index, int count, float rowWidth)
    {
        float step = slotSize + slotGap;
        if (count * step > rowWidth && count > 0) step = rowWidth / count;
        return new Vector2((index - (count - 1) * 0.5f) * step, 0f);
    }

    private void PlaceSlots()
    {
        float width = GetComponent<UiRect>()?.Size.X ?? 500f;
        float scale = MathF.Min(1f, (width / Math.Max(1, slots.Count) - 2f) / (slotSize + slotGap));
        for (int i = 0; i < slots.Count; i++)
        {
            var rect = slots[i].GetComponent<UiRect>();
            if (rect == null) continue;
            rect.anchoredPosition = SlotPlace(i, slots.Count, width);
            if (!flying.Contains(slots[i])) slots[i].Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private readonly HashSet<SceneObject> flying = [];

    private IEnumerator Fly(SceneObject slot, SceneObject from, SceneObject? copy, Vector2 start)
    {
        // the car's own motion of the copy first; where it ends, the picture starts
        float waited = 0f;
        while (copy != null && !copy.IsDestroyed && copy.ActiveInHierarchy && waited < MaxWaitSeconds
            && (Engine.Tweens.IsTweening(copy.Transform) || (copy.Transform.ChildCount > 0 && Engine.Tweens.IsTweening(copy.Transform.GetChild(0)))))
        {
            start = ScreenOf(copy.Transform.Position);
            waited += Clock.DeltaTime;
            yield return Wait.Frame;
        }
        if (copy != null && !copy.IsDestroyed && copy.ActiveInHierarchy)
        {
            start = ScreenOf(copy.Transform.Position);
            // the copy stays for the car's presses (its box keeps taking them as before); it is only no longer seen
            for (int i = 0; i < copy.Transform.ChildCount; i++) copy.Transform.GetChild(i).Object.SetActive(false);
        }
        else if (copy == null && !from.IsDestroyed)
        {
            start = ScreenOf(from.Transform.Position);
        }

        flying.Add(slot);
        slot.SetActive(true);
        PlaceSlots();
        var rect = slot.GetComponent<UiRect>()!;
        _ = rect.ScreenRect;
        var begin = new Vector3(start.X, start.Y, slot.Transform.Position.Z);
        float t = 0f;
        while (t < 1f)
        {
            float eased = 1f - (1f - t) * (1f - t);
            // the row may have moved on since (a later item took a slot): aim at where the slot is now
            _ = rect.ScreenRect;
            slot.Transform.Position = Vector3.Lerp(begin, SlotCentre(slot), eased);
            float s = 1.6f - 0.6f * eased;
            slot.Transform.LocalScale = new Vector3(s, s, 1f);
            yield return Wait.Frame;
            t += flightSeconds > 0f ? Clock.DeltaTime / flightSeconds : 1f;
        }
        flying.Remove(slot);
        PlaceSlots();
        Landed++;
        GameSounds.Play(this, Sfx.TrayDrop);
    }

    // a slot's home in the row, worked out from its place in the row: the flight moves its transform, which the
    // layout takes into its anchored position, so that cannot be read back
    private Vector3 SlotCentre(SceneObject slot)
    {
        var row = GetComponent<UiRect>();
        if (row == null) return slot.Transform.Position;
        var (min, size) = row.ScreenRect;
        var scale = Transform.LossyScale;
        var place = SlotPlace(slots.IndexOf(slot), slots.Count, size.X / MathF.Max(scale.X, 1e-6f));
        var centre = min + size * 0.5f + place * new Vector2(scale.X, scale.Y);
        return new Vector3(centre.X, centre.Y, slot.Transform.Position.Z);
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        var cam = Engine.MainCamera;
        if (cam == null) return Vector2.Zero;
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
