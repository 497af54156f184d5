using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Checkpoint.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The window's sound output through raylib's audio module: each file of content/sounds loaded once, with
/// <see cref="MixedAudio.VoicesPerSound"/> voices sharing its samples, and the week's ambience streamed as a loop.
/// Until <see cref="Open"/> (and when no device opens) it mixes as usual and plays nothing, so the game never
/// waits for or fails on the device. <see cref="Dispose"/> hands the device back; a run ended by any signal
/// the host handles goes through it.
/// </summary>
internal sealed unsafe partial class RaylibAudio : MixedAudio, IDisposable
{
    private readonly ILog log;
    private readonly Dictionary<int, Music> loops = new();
    private Sound[] voices = [];
    private bool open;

    private RaylibAudio(SoundBank bank, ILog log) : base(bank)
    {
        this.log = log;
    }

    /// <summary>The output for a window run; the sound files are read here, the device is opened by <see cref="Open"/>.</summary>
    public static RaylibAudio Create(string contentDir, ILog log) =>
        new(SoundBank.FromContent(contentDir, log.Warning), log);

    /// <summary>True once the device is open and the sounds loaded.</summary>
    public bool IsOpen => open;

    /// <summary>How long the window waits for the device; a sound server that accepts but never answers would else hold the first frame.</summary>
    public static readonly TimeSpan OpenTimeout = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Opens the audio device and loads every sound; without a device, or when it does not answer within
    /// <see cref="OpenTimeout"/>, one line in the log and silence for the rest of the run.
    /// </summary>
    public void Open()
    {
        if (open) return;
        // raylib's own lines on a failing device would say the same thing several times over
        RL.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            // the device is opened on a thread of its own; one that is given up on is never touched again
            var opening = Task.Run(OpenDevice);
            if (!opening.Wait(OpenTimeout))
            {
                log.Warning($"audio: the audio device did not answer within {OpenTimeout.TotalSeconds:0} s; the game plays on without sound");
                return;
            }
            var (ready, loadedVoices, problems) = opening.Result;
            foreach (var problem in problems) log.Warning(problem);
            if (!ready)
            {
                log.Warning("audio: no audio device could be opened; the game plays on without sound");
                return;
            }
            voices = loadedVoices;
            open = true;
            RL.SetMasterVolume(Muted ? 0f : 1f);
            log.Info($"audio: device open, {Sounds.Count - problems.Count} sounds");
        }
        catch (AggregateException ex) when (ex.InnerException is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Warning($"audio: raylib's audio module is missing ({ex.InnerException.Message}); the game plays on without sound");
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    private (bool Ready, Sound[] Voices, List<string> Problems) OpenDevice()
    {
        var problems = new List<string>();
        QuietAlsa();
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady()) return (false, [], problems);
        var loaded = new Sound[Sounds.Count * VoicesPerSound];
        for (int s = 0; s < Sounds.Count; s++)
        {
            var sound = RL.LoadSound(Sounds[s].Path);
            if (!RL.IsSoundValid(sound))
            {
                problems.Add($"audio: {Sounds[s].Path} could not be loaded; it stays silent");
                continue;
            }
            loaded[s * VoicesPerSound] = sound;
            for (int v = 1; v < VoicesPerSound; v++) loaded[s * VoicesPerSound + v] = RL.LoadSoundAlias(sound);
        }
        return (true, loaded, problems);
    }

    /// <summary>
    /// ALSA writes every failed probe of a machine without a sound card to standard error, a dozen lines; the one
    /// line in the log says it all. Where there is no ALSA library there is nothing to quieten.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            SetAlsaErrorHandler(&IgnoreAlsaError);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    public override void BeginFrame(Clock clock)
    {
        base.BeginFrame(clock);
        if (!open || Paused) return;
        foreach (var music in loops.Values) RL.UpdateMusicStream(music);
    }

    protected override void StartVoice(int sound, int voice, float volume, float pitch)
    {
        if (!open) return;
        var v = voices[sound * VoicesPerSound + voice];
        if (v.FrameCount == 0) return;
        RL.SetSoundVolume(v, volume);
        RL.SetSoundPitch(v, pitch);
        RL.PlaySound(v);
    }

    protected override void StartLoop(AudioLoop loop, int sound, float volume)
    {
        if (!open) return;
        var music = RL.LoadMusicStream(Sounds[sound].Path);
        if (!RL.IsMusicValid(music)) return;
        music.Looping = true;
        RL.SetMusicVolume(music, volume);
        RL.PlayMusicStream(music);
        if (Paused) RL.PauseMusicStream(music);
        loops[loop.Id] = music;
    }

    protected override void StopLoop(AudioLoop loop, int sound)
    {
        if (!loops.Remove(loop.Id, out var music)) return;
        RL.StopMusicStream(music);
        RL.UnloadMusicStream(music);
    }

    protected override void StopEverything()
    {
        if (!open) return;
        foreach (var v in voices)
            if (v.FrameCount > 0) RL.StopSound(v);
        foreach (var music in loops.Values)
        {
            RL.StopMusicStream(music);
            RL.UnloadMusicStream(music);
        }
        loops.Clear();
    }

    protected override void OnMutedChanged(bool muted)
    {
        if (open) RL.SetMasterVolume(muted ? 0f : 1f);
    }

    protected override void OnPausedChanged(bool paused)
    {
        if (!open) return;
        foreach (var v in voices)
        {
            if (v.FrameCount == 0) continue;
            if (paused && RL.IsSoundPlaying(v)) RL.PauseSound(v);
            else if (!paused) RL.ResumeSound(v);
        }
        foreach (var music in loops.Values)
        {
            if (paused) RL.PauseMusicStream(music);
            else RL.ResumeMusicStream(music);
        }
    }

    protected override void OnUnknownSound(string sound) => log.Warning($"audio: no sound '{sound}' in content/sounds");

    public void Dispose()
    {
        if (!open) return;
        // the mixer forgets its loops too, so a scene torn down after the window has nothing left to stop
        StopAll();
        // the voices that share a sound's samples go before the sound that owns them
        for (int s = 0; s < voices.Length; s += VoicesPerSound)
        {
            if (voices[s].FrameCount == 0) continue;
            for (int v = 1; v < VoicesPerSound; v++) RL.UnloadSoundAlias(voices[s + v]);
            RL.UnloadSound(voices[s]);
        }
        voices = [];
        RL.CloseAudioDevice();
        open = false;
    }
}
