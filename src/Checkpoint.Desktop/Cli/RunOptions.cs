namespace Checkpoint.Desktop.Cli;

/// <summary>What the command line asked for, checked and with defaults filled in.</summary>
internal sealed record RunOptions
{
    /// <summary>Where prefs.json, game.log and the services' files go.</summary>
    public required string DataDir { get; init; }

    /// <summary>The scene data folder (build.json, scenes/, templates/, ...).</summary>
    public required string ContentDir { get; init; }

    public bool Headless { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>The AutoPlayer leaves the cars' papers alone (plays the checks as it did before it played the papers).</summary>
    public bool LeavePapers { get; init; }

    /// <summary>The window shows the frame-time overlay from the start (F3 toggles it either way).</summary>
    public bool FrameTime { get; init; }

    /// <summary>Quit after this many won levels.</summary>
    public int? Levels { get; init; }

    /// <summary>Quit after this many seconds of game time.</summary>
    public double? Seconds { get; init; }

    /// <summary>Absolute path of the PNG saved from the last frame.</summary>
    public string? Screenshot { get; init; }

    public int Seed { get; init; }

    /// <summary>Scene to start in; null starts in build scene 0.</summary>
    public string? Scene { get; init; }

    /// <summary>Level number stored before the start.</summary>
    public int? Level { get; init; }

    public WindowSize Window { get; init; } = WindowSize.Default;

    /// <summary>Frames per second the window is held to; 0 uncapped; null: what the game asks for, else 60.</summary>
    public int? Fps { get; init; }

    /// <summary>Every log line goes to standard error too, not only the first one, warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>The window's game clock steps 1/60 s a frame instead of following the wall clock (tests, picture comparisons).</summary>
    public bool FixedFrame { get; init; }

    /// <summary>The renderer draws everything, culling nothing (picture comparisons).</summary>
    public bool NoCulling { get; init; }

    /// <summary>The renderer draws no shadows (measuring what they cost).</summary>
    public bool NoShadows { get; init; }

    /// <summary>The shadow lookups read single texels instead of gathering them (picture comparisons).</summary>
    public bool NoGather { get; init; }

    /// <summary>Every draw sets its shader and textures afresh instead of keeping them from the draw before (picture comparisons).</summary>
    public bool NoKeptState { get; init; }

    /// <summary>True when --window named the size; else the window opens at the size the last run left it.</summary>
    public bool WindowAsked { get; init; }

    /// <summary>Draw this many primitives in the window's draw benchmark instead of playing.</summary>
    public int? BenchDraw { get; init; }

    /// <summary>Tests only: the host fails with an error of its own after this frame (the crash report's test).</summary>
    public int? FaultFrame { get; init; }

    /// <summary>A file of scripted pointer input (tests only).</summary>
    public string? Script { get; init; }

    /// <summary>Kill the process without any clean-up once the money has risen this many times (crash tests only).</summary>
    public int? CrashAtCoin { get; init; }

    /// <summary>The text of the input script when it comes from a recording instead of a file.</summary>
    public string? ScriptText { get; init; }

    /// <summary>Where --record writes the run's recording; null: the session's own file in the data folder.</summary>
    public string? Record { get; init; }

    /// <summary>The recording --replay plays back (read and checked); null in a run of the player's own.</summary>
    public Replays.Recording? Replay { get; init; }

    /// <summary>Replay a recording of another version or content, or one cut short inside a block.</summary>
    public bool ReplayAnyway { get; init; }

    /// <summary>The service settings a replay takes from its recording instead of the files and the environment.</summary>
    public IReadOnlyDictionary<string, string>? Services { get; init; }
}
