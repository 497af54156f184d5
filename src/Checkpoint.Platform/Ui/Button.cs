namespace Checkpoint.Platform;

/// <summary>
/// A pressable button. A click (a press on it and a release over it, without a drag in between) invokes
/// <see cref="onClick"/> while it is interactable; a button that is not interactable still takes the press,
/// so nothing under it gets it. The button needs a graphic on its object or below it to be hit.
/// </summary>
public sealed class Button : Component
{
    /// <summary>Clicks call <see cref="onClick"/>; while false the button is dimmed and its clicks do nothing.</summary>
    public bool interactable = true;

    /// <summary>What a click calls.</summary>
    public UiEvent onClick = new();

    /// <summary>The image that shows the button (dimmed while not interactable, darker while held); the image on the button's own object when unset.</summary>
    public Image? targetGraphic;

    /// <summary>The pointer went down on this button and is still held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The graphic that shows the button's state.</summary>
    public Graphic? StateGraphic => targetGraphic ?? (Graphic?)GetComponent<Image>();
}
