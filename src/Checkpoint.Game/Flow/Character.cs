using Checkpoint.Platform;

namespace Checkpoint.Game.Flow;

/// <summary>The named animations of a person on the stage (a driver, the policeman).</summary>
[SceneAlias("CharacterScr")]
public sealed class Character : Component
{
    internal Animator? _animator;

    protected override void OnCreate() => _animator = GetComponent<Animator>();

    public void DoIdle() => SetTrigger("Idle");

    public void DoDance() => SetTrigger("Dance");

    public void DoOpen() => SetTrigger("Open");

    public void DoHonor() => SetTrigger("Honor");

    public void DoShootStart() => SetTrigger("ShootStart");

    public void DoShoot() => SetTrigger("Shoot");

    public void DoWalkStart() => SetTrigger("WalkStart");

    public void DoStopCar() => SetTrigger("StopCar");

    private void SetTrigger(string trigger) => _animator?.SetTrigger(trigger);
}
