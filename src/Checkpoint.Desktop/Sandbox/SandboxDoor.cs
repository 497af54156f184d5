using Checkpoint.Platform;

namespace Checkpoint.Desktop.Sandbox;

/// <summary>A door on a hinge: a press swings it open, the next one shut, by moving the hinge spring's target.</summary>
public sealed class SandboxDoor : Component, IPointerDownHandler
{
    /// <summary>Hinge angle of the open door, degrees.</summary>
    public float openAngle = 100f;

    public bool IsOpen { get; private set; }

    public void OnPointerDown(PointerEvent e) => Toggle();

    public void Toggle()
    {
        var hinge = GetComponent<HingeJoint>();
        if (hinge == null) return;
        IsOpen = !IsOpen;
        var spring = hinge.spring;
        spring.targetPosition = IsOpen ? openAngle : 0f;
        hinge.spring = spring;
        hinge.useSpring = true;
        Engine.Log.Info(IsOpen ? "sandbox: the door swings open" : "sandbox: the door swings shut");
    }
}
