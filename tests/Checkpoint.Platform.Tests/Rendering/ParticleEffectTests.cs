/*
 * Runs a particle effect on a headless host and checks its particles by count, position and colour
 * as game time is stepped forward. Smoke sets round numbers, so the expected counts follow from
 * rate times time. The ranges allow one particle either way for where the frames fall.
 */
using System.Numerics;

namespace Checkpoint.Platform.Tests.Rendering;

public class ParticleEffectTests
{
    /// <summary>
    /// The turn of 90 degrees about Y points the object's forward along +X, and zero spread keeps
    /// each particle on that line, so Y stays 1 and Z stays 0.
    /// </summary>
    private static ParticleEffect Smoke(HeadlessHost host)
    {
        var obj = host.Engine.CreateObject("exhaust");
        obj.Transform.Position = new Vector3(0, 1, 0);
        obj.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var fx = obj.AddComponent<ParticleEffect>();
        fx.rate = 10;
        fx.lifetime = 1;
        fx.speed = 2;
        fx.spread = 0;
        return fx;
    }

    [Fact]
    public void Playing_emits_on_the_game_clock_particles_fly_forward_and_fade_and_stopping_lets_them_die_out()
    {
        var host = new HeadlessHost();
        var fx = Smoke(host);
        host.Step(1);
        Assert.False(fx.IsAlive);
        Assert.Equal(0, fx.ParticleCount);

        fx.Play();
        host.Step(0.5);
        // 10 a second for 0.5 seconds gives 5.
        Assert.InRange(fx.ParticleCount, 4, 6);
        var oldest = fx.Particles[0];
        Assert.Equal(1f, oldest.Position.Y, 3);
        Assert.True(oldest.Position.X > 0.5f && MathF.Abs(oldest.Position.Z) < 1e-3f, $"flies along the object's forward (+x here): {oldest.Position}");
        Assert.True(oldest.Color.A < fx.startColor.A);

        // With game time stopped, a full second neither emits nor ages anything.
        host.Engine.Clock.TimeScale = 0;
        host.Step(1);
        Assert.InRange(fx.ParticleCount, 4, 6);
        host.Engine.Clock.TimeScale = 1;

        host.Step(1);
        // With a lifetime of 1 second, births and deaths balance at 10 * 1 = 10.
        Assert.InRange(fx.ParticleCount, 9, 11);
        fx.Stop();
        Assert.False(fx.IsPlaying);
        Assert.True(fx.IsAlive);
        host.Step(1.1);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void The_pool_caps_live_particles_and_deactivating_clears_them()
    {
        var host = new HeadlessHost();
        var fx = Smoke(host);
        fx.maxParticles = 3;
        fx.playOnStart = true;
        // The object was already active when playOnStart was set, so it is switched off and on to
        // make the flag take effect.
        fx.Object.SetActive(false);
        fx.Object.SetActive(true);
        Assert.True(fx.IsPlaying);

        host.Step(1);
        Assert.Equal(3, fx.ParticleCount);
        fx.Object.SetActive(false);
        Assert.False(fx.IsAlive);
    }
}
