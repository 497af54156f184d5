namespace Checkpoint.Platform;

/// <summary>What a <see cref="RecordingAudio"/> heard: a voice started, a loop started or stopped, everything stopped.</summary>
public enum AudioEventKind
{
    /// <summary>A voice started.</summary>
    Play,

    /// <summary>A loop started.</summary>
    Loop,

    /// <summary>A loop stopped.</summary>
    StopLoop,

    /// <summary>Every voice and loop stopped.</summary>
    StopAll,
}

/// <summary>One thing the output did, at the engine's frame and game time (the volume after mixing).</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, string Sound, int Frame, double Time, float Volume, float Pitch);

/// <summary>
/// An output for tests: the same mixing as the desktop's, and instead of a device a list of what would be heard,
/// in order. A muted or paused output hears nothing, as a player would.
/// </summary>
public sealed class RecordingAudio : MixedAudio
{
    private double time;

    /// <param name="bank">The sounds it knows; by default every name, each 0.3 s long with a peak of 0.2.</param>
    public RecordingAudio(SoundBank? bank = null) : base(bank ?? SoundBank.AnyName())
    {
    }

    /// <summary>Everything the output did, in order.</summary>
    public List<AudioEvent> Events { get; } = new();

    /// <summary>Names asked for that no sound file has, in the order first asked.</summary>
    public List<string> Unknown { get; } = new();

    /// <summary>The voices started, in order.</summary>
    public IEnumerable<AudioEvent> Played => Events.Where(e => e.Kind == AudioEventKind.Play);

    /// <inheritdoc/>
    /// <inheritdoc/>
    public override void BeginFrame(Clock clock)
    {
        base.BeginFrame(clock);
        time = clock.Time;
    }

    /// <inheritdoc/>
    /// <inheritdoc/>
    protected override void StartVoice(int sound, int voice, float volume, float pitch) =>
        Events.Add(new AudioEvent(AudioEventKind.Play, Sounds[sound].Name, Frame, time, volume, pitch));

    /// <inheritdoc/>
    /// <inheritdoc/>
    protected override void StartLoop(AudioLoop loop, int sound, float volume) =>
        Events.Add(new AudioEvent(AudioEventKind.Loop, Sounds[sound].Name, Frame, time, volume, 1f));

    /// <inheritdoc/>
    /// <inheritdoc/>
    protected override void StopLoop(AudioLoop loop, int sound) =>
        Events.Add(new AudioEvent(AudioEventKind.StopLoop, Sounds[sound].Name, Frame, time, 0f, 1f));

    /// <inheritdoc/>
    /// <inheritdoc/>
    protected override void StopEverything() =>
        Events.Add(new AudioEvent(AudioEventKind.StopAll, "", Frame, time, 0f, 1f));

    /// <inheritdoc/>
    /// <inheritdoc/>
    protected override void OnUnknownSound(string sound) => Unknown.Add(sound);
}
