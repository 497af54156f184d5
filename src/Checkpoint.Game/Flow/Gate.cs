using Checkpoint.Platform;

namespace Checkpoint.Game.Flow;

/// <summary>A barrier on a hinge joint, swung up or down by its spring.</summary>
[SceneAlias("GateScr")]
public sealed class Gate : Component
{
    internal HingeJoint? joint;

    /// <inheritdoc/>
    protected override void OnCreate() => joint = GetComponent<HingeJoint>();

    /// <summary>Swings to the upper limit (open) or the lower one; <paramref name="force"/> uses the strong spring.</summary>
    public void OpenGate(bool open, bool force)
    {
        if (joint == null) return;
        var spring = joint.spring;
        spring.spring = force ? 10000f : 100f;
        spring.targetPosition = open ? joint.limits.max : joint.limits.min;
        joint.spring = spring;
        GameSounds.Play(this, Sfx.Gate);
    }
}
