using Checkpoint.Platform;

namespace Checkpoint.Desktop.Sandbox;

/// <summary>A door on a hinge: a press swings it open, the next one shut, by moving the hinge spring's target.</summary>
public sealed class SandboxDoor : Component, IPointerDownHandler
{
    /// <summary>Hinge angle of the open door, degrees.</summary>
    public float openAngle = 100f;

    private bool settled = true;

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
        settled = false;
        Engine.Log.Info(IsOpen ? "sandbox: the door swings open" : "sandbox: the door swings shut");
    }

    protected override void OnUpdate()
    {
        if (settled || GetComponent<HingeJoint>() is not { } hinge) return;
        // the hinge rests when it has stopped close to where its spring holds it
        if (hinge.Velocity != 0f || MathF.Abs(hinge.Angle - hinge.spring.targetPosition) > 2f) return;
        settled = true;
        Engine.Log.Info(FormattableString.Invariant($"sandbox: the door came to rest at {hinge.Angle:0} degrees"));
    }
}
