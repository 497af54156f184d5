using BenchmarkDotNet.Attributes;
using Checkpoint.Platform;

namespace Checkpoint.Benchmarks.Audio;

/// <summary>
/// What starting a sound costs the frame on the managed side: the game's sound front, the mixing rules (one voice
/// per sound and frame, the voice pool, the headroom budget) and the output, with the shipped sound files. The
/// output here counts the voices it is asked to start instead of handing them to raylib, whose native call is not
/// managed time. Each call is a new frame, so every start is a real one; <see cref="SecondStartInTheSameFrame"/>
/// is the asked-again case. The goal: under 50 us and nothing allocated after warm-up.
/// </summary>
[MemoryDiagnoser]
public class SoundStartBenchmarks
{
    private HeadlessHost silentHost = null!;
    private HeadlessHost mixedHost = null!;
    private Component silent = null!;
    private Component mixed = null!;
    private CountingAudio audio = null!;
    private int coin;

    [GlobalSetup]
    public void Setup()
    {
        silentHost = Host(new NoAudio(), out silent);
        audio = new CountingAudio(SoundBank.FromContent(Path.Combine(AppContext.BaseDirectory, "content"), m => throw new InvalidOperationException(m)));
        mixedHost = Host(audio, out mixed);
        if (audio.SoundCount < 20) throw new InvalidOperationException($"only {audio.SoundCount} sounds in the benchmark's content folder");
    }

    [GlobalCleanup]
    public void Check()
    {
        // the mixer must have started (nearly) every coin asked for, or the figure measured the refusal path
        if (audio.Started < audio.Asked * 9 / 10) throw new InvalidOperationException($"{audio.Started} voices started of {audio.Asked} asked");
    }

    [Benchmark(Baseline = true)]
    public void SilentDefault()
    {
        NextFrame(silentHost);
        GameSounds.Play(silent, Sfx.Coin, GameSounds.CoinPitch(coin++ & 63));
    }

    [Benchmark]
    public void CoinStartedThroughTheMixer()
    {
        NextFrame(mixedHost);
        audio.Asked++;
        GameSounds.Play(mixed, Sfx.Coin, GameSounds.CoinPitch(coin++ & 63));
    }

    [Benchmark]
    public void SecondStartInTheSameFrame() => GameSounds.Play(mixed, Sfx.Coin, 1.5f);

    // what the engine does at the start of a frame, without the rest of the frame
    private static void NextFrame(HeadlessHost host)
    {
        var engine = host.Engine;
        engine.Clock.BeginFrame(host.FrameTime);
        engine.Services.Get<IAudio>()?.BeginFrame(engine.Clock);
    }

    private static HeadlessHost Host(IAudio output, out Component from)
    {
        var registry = new ServiceRegistry();
        registry.Register(output);
        var host = new HeadlessHost(services: registry);
        from = host.Engine.Add(new SceneObject("sounds")).AddComponent<Vibration>();
        host.Frames(2);
        return host;
    }

    private sealed class CountingAudio(SoundBank bank) : MixedAudio(bank)
    {
        public int Asked;
        public int Started;

        public int SoundCount => Sounds.Count;

        protected override void StartVoice(int sound, int voice, float volume, float pitch) => Started++;

        protected override void StartLoop(AudioLoop loop, int sound, float volume) { }

        protected override void StopLoop(AudioLoop loop, int sound) { }

        protected override void StopEverything() { }
    }
}
