using Checkpoint.Platform;

namespace Checkpoint.Game.Flow;

/// <summary>The named animations of a person on the stage (a driver, the policeman).</summary>
[SceneAlias("CharacterScr")]
public sealed class Character : Component
{
    internal Animator? _animator;

    /// <inheritdoc/>
    protected override void OnCreate() => _animator = GetComponent<Animator>();

    /// <summary>Plays the idle pose.</summary>
    public void DoIdle() => SetTrigger("Idle");

    /// <summary>Plays the dance.</summary>
    public void DoDance() => SetTrigger("Dance");

    /// <summary>Plays getting out of the car.</summary>
    public void DoOpen() => SetTrigger("Open");

    /// <summary>Plays the salute.</summary>
    public void DoHonor() => SetTrigger("Honor");

    /// <summary>Plays raising the gun.</summary>
    public void DoShootStart() => SetTrigger("ShootStart");

    /// <summary>Plays the shot.</summary>
    public void DoShoot() => SetTrigger("Shoot");

    /// <summary>Plays starting to walk.</summary>
    public void DoWalkStart() => SetTrigger("WalkStart");

    /// <summary>Plays waving the car to a stop.</summary>
    public void DoStopCar() => SetTrigger("StopCar");

    private void SetTrigger(string trigger) => _animator?.SetTrigger(trigger);
}
