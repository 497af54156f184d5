/*
 * Turns the arguments into checked RunOptions and an exit code. Invoke builds a fresh set of
 * options, parses, and stops with the usage when the parser or the Parse* callbacks reported
 * errors. Otherwise the root action runs: a content check, or Check followed by the caller's run.
 * Check goes through the rules between options and hands a replay over to CheckReplay, which fills
 * the options mostly from the recording. The checkers share one convention: a returned string is
 * the problem, null means success, and the out value counts only after null.
 */
using System.CommandLine;
using System.Globalization;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.Reflection;
using System.CommandLine.Parsing;
using Checkpoint.Desktop.Hosting;
using Checkpoint.Desktop.Replays;

namespace Checkpoint.Desktop.Cli;

/// <summary>
/// The command line of <c>checkpoint</c>. Bad options print one line naming the option, then the usage, and
/// give exit code 2; good ones become a <see cref="RunOptions"/> handed to the run.
/// </summary>
internal static class CheckpointCommand
{
    /// <summary>
    /// Parses <paramref name="args"/>, checks what the parser cannot and hands the result to <paramref name="run"/>;
    /// the exit code of the run, or 2 when the command line is wrong.
    /// </summary>
    public static int Invoke(string[] args, TextWriter stdout, TextWriter stderr, Func<RunOptions, int> run)
    {
        // The same Options object must build the root command and answer the later lookups,
        // because GetValue and GetResult find a value by the option instance, not by its name.
        var options = new Options();
        var root = options.Root();
        // The action returns nothing, so it leaves its result in this captured variable. It stays
        // 0 when --help or --version runs in place of the action.
        int exitCode = 0;
        root.SetAction(parse =>
        {
            // GetResult asks whether the option was given at all; GetValue would give null both
            // for a bare --check-content and for none. This branch comes before Check, so the
            // rules for a run are not applied to a content check.
            if (parse.GetResult(options.CheckContent) != null)
            {
                // The folder is the option's own value, else --content, else "content" beside the
                // executable. So "--check-content --content mods" checks mods, and
                // "--check-content a --content b" checks a.
                var dir = parse.GetValue(options.CheckContent) ?? parse.GetValue(options.Content) ?? Path.Combine(AppContext.BaseDirectory, "content");
                exitCode = ContentCheckRun.Run(Path.GetFullPath(dir), stdout, stderr);
                return;
            }
            // A null result means checkedOptions has been filled, which is what the null-forgiving
            // operator on the call to run rests on.
            if (Check(parse, options, out var checkedOptions) is { } problem)
            {
                // The problem may quote a path or name as typed, so it is escaped to stay on one
                // line.
                stderr.WriteLine($"checkpoint: {Messages.Escape(problem)}");
                exitCode = ExitCodes.Failed;
                return;
            }
            exitCode = run(checkedOptions!);
        });

        var result = root.Parse(args);
        // Errors are gathered before anything is invoked, so a wrong command line starts neither a
        // content check nor a run. It also lets this class choose the wording and the exit code 2
        // instead of the library.
        var errors = ParseErrors(result, root);
        if (errors.Count > 0)
        {
            PrintErrors(errors, root, stderr);
            return ExitCodes.Failed;
        }
        int invoked = result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
        // A non-zero code from the library comes first, since the action may then not have reached
        // the point of setting exitCode. Otherwise the code the action stored is the answer.
        return invoked != 0 ? invoked : exitCode;
    }

    /// <summary>
    /// What the parser alone cannot check (folders and files that must exist, options that need the window);
    /// null and the run's options when all is well, else the one-line problem.
    /// </summary>
    private static string? Check(ParseResult parse, Options o, out RunOptions? checkedOptions)
    {
        checkedOptions = null;
        // Made absolute at once, so that messages and the run name the same folder. It must exist
        // before the scene and replay checks below look into it.
        var contentDir = Path.GetFullPath(parse.GetValue(o.Content) ?? AppLayout.ContentFolder(AppContext.BaseDirectory));
        if (!Directory.Exists(contentDir)) return $"--content: folder '{contentDir}' does not exist";
        // Checked ahead of the replay branch because --record goes with both kinds of run; the
        // path found is passed to CheckReplay or added to the options at the end.
        if (CheckRecord(parse, o, out var record) is { } recordError) return recordError;
        // Everything below this line concerns ordinary runs only. A new rule that must hold for
        // replays too belongs above it or in CheckReplay as well.
        if (parse.GetValue(o.Replay) != null) return CheckReplay(parse, o, contentDir, record, out checkedOptions);
        // The option's arity lets a bare --window through the parser, because a replay uses it
        // that way. Without a replay a size is owed, and the empty token list is how the bare form
        // is recognised.
        if (parse.GetResult(o.Window) is { } window && window.Tokens.Count == 0) return "--window needs a size, WIDTHxHEIGHT; alone it goes only with --replay (to watch the replay in a window)";
        if (parse.GetValue(o.ReplayAnyway)) return "--replay-anyway goes only with --replay";
        var sceneName = parse.GetValue(o.Scene);
        if (sceneName != null && SceneCatalog.Check(contentDir, sceneName) is { } sceneError) return $"--scene: {sceneError}";
        if (CheckScreenshot(parse, o, out var shot) is { } shotError) return shotError;
        if (CheckWindowOnly(parse, o) is { } windowError) return windowError;
        if (CheckScript(parse, o, out var scriptFile) is { } scriptError) return scriptError;
        // RunOptionsOf leaves Record unset, so it is added here. In its seed default, & binds
        // tighter than ??, so only the clock's value is masked to be non-negative: a tick count of
        // -1 becomes 2147483647, while a given --seed -5 stays -5. WindowAsked keeps apart a size
        // that was typed and the default one, which Window alone cannot tell.
        checkedOptions = RunOptionsOf(parse, o, contentDir, sceneName, shot, scriptFile) with { Record = record };
        return null;
    }

    /// <summary>The --record file's absolute path: a file name in a folder that exists.</summary>
    private static string? CheckRecord(ParseResult parse, Options o, out string? record)
    {
        record = null;
        if (parse.GetValue(o.Record) is not { } text) return null;
        record = Path.GetFullPath(text);
        // The target itself may already exist as a file; only a folder of that name is refused.
        if (Directory.Exists(record)) return $"--record: '{text}' is a folder; name the file to write";
        var folder = Path.GetDirectoryName(record);
        // GetDirectoryName gives null for a root path, hence the empty test. For "runs/a.replay"
        // the folder runs must already be there, as it is not created here.
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return $"--record: folder '{folder}' does not exist";
        return null;
    }

    /// <summary>
    /// A replay takes the run's options from its recording: the options that would change play are refused beside
    /// it, the recording is read and checked whole, and the data folder is one of its own (a new temporary one,
    /// or --data-dir when that holds no save, so that a replay never writes over the player's progress).
    /// </summary>
    private static string? CheckReplay(ParseResult parse, Options o, string contentDir, string? record, out RunOptions? checkedOptions)
    {
        checkedOptions = null;
        // These either have their value in the recording or have no place in a replay. A new
        // option that changes play belongs in this list; otherwise it would be accepted beside
        // --replay and have no effect on the recorded play.
        Option[] played = [o.Seed, o.Autoplay, o.LeavePapers, o.Levels, o.Seconds, o.Scene, o.Level, o.Script, o.FixedFrame, o.FaultFrame, o.CrashAtCoin, o.BenchDraw];
        foreach (var option in played)
        {
            // An implicit result comes from a default the library filled in, not from the command
            // line, so it must not count as given. An explicit "--autoplay false" does count and
            // is refused.
            if (parse.GetResult(option) is { Implicit: false }) return $"{option.Name} does not go with --replay: the recording brings the run's own";
        }
        // Three cases: no --window gives a null result and a headless replay, a bare --window
        // gives a result without tokens and a replay in a window, and "--window 800x600" gives one
        // token and is refused.
        var windowResult = parse.GetResult(o.Window);
        if (windowResult is { } w && w.Tokens.Count > 0) return "--window takes no size with --replay: the replay's window has the recorded size";
        bool inWindow = windowResult != null;
        if (inWindow && parse.GetValue(o.Headless)) return "--window and --headless do not go together";
        // A replay is headless unless --window is given, so these two messages ask for --window,
        // where the checks for an ordinary run ask to leave out --headless.
        if (!inWindow && parse.GetValue(o.Screenshot) != null) return "--screenshot needs the replay's window; add --window";
        if (!inWindow && parse.GetValue(o.Fps) != null) return "--fps needs the replay's window; add --window";
        var path = Path.GetFullPath(parse.GetValue(o.Replay)!);
        Recording recording;
        try
        {
            recording = Recording.Load(path);
        }
        catch (FormatException ex)
        {
            // The exception's message is written to follow the path, so the two read as one
            // sentence.
            return $"--replay: {path} {ex.Message}";
        }
        // TornAt is null for a recording that ends cleanly. With a value, the replay goes on only
        // when --replay-anyway accepts playing the whole frames before the cut.
        if (recording.TornAt is { } torn && !parse.GetValue(o.ReplayAnyway))
        {
            return $"--replay: {path} is cut short inside a block at byte {torn} (a copy cut short, or a power loss); --replay-anyway plays its whole frames";
        }
        // Writing the new recording over the one being replayed would destroy the source. Both
        // paths are absolute by now, so "a.replay" and "./a.replay" count as the same file; upper
        // and lower case are treated as equal only on Windows.
        if (record != null && string.Equals(record, path, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
        {
            return "--record must name another file than --replay (write the new recording beside it, then move it over)";
        }
        // The digest of the present content folder is handed over to be weighed against the
        // recording, and --replay-anyway goes along because it can lift a refusal.
        if (RunRecording.Refusal(recording, ContentDigest.Of(contentDir), parse.GetValue(o.ReplayAnyway)) is { } refusal) return refusal;
        var header = recording.Header;
        // The scene name comes from the file, so it goes through the same catalog check as a typed
        // --scene. Without a recorded scene there is nothing to look up.
        if (header.Scene != null && SceneCatalog.Check(contentDir, header.Scene) is { } sceneError) return $"--replay: the recorded scene: {sceneError}";
        string dataDir;
        if (parse.GetValue(o.DataDir) is { } given)
        {
            dataDir = Path.GetFullPath(given);
            // Either name is enough to refuse, be it a file or a folder. A folder that does not
            // exist yet passes, since nothing is found in it.
            foreach (var save in new[] { "prefs.json", "prefs.json.bak" })
            {
                if (File.Exists(Path.Combine(dataDir, save)) || Directory.Exists(Path.Combine(dataDir, save)))
                {
                    return $"--data-dir: '{dataDir}' holds a save ({save}); a replay starts from its recording's save, so give it a folder without one";
                }
            }
        }
        else
        {
            // This creates the folder at once, under a new unique name. It stands after the checks
            // of the recording so that a refused recording does not leave an empty folder behind.
            dataDir = Directory.CreateTempSubdirectory("checkpoint-replay-").FullName;
        }
        if (CheckScreenshot(parse, o, out var shot) is { } shotError) return shotError;
        // What shapes play (seed, scene, levels, seconds, window size, fixed frame, script text)
        // comes from the header. What concerns only showing or measuring (fps, screenshot, the No*
        // switches) comes from this command line, and the frame-time overlay is shown when either
        // asks for it. The script travels as text inside the recording, so ScriptText is set and
        // not the Script path.
        checkedOptions = new RunOptions
        {
            DataDir = dataDir,
            ContentDir = contentDir,
            Headless = !inWindow,
            Autoplay = header.Autoplay,
            LeavePapers = header.LeavePapers,
            FrameTime = header.FrameTimeShown || parse.GetValue(o.FrameTime),
            Levels = header.Levels,
            Seconds = header.Seconds,
            Screenshot = shot,
            Seed = header.Seed,
            Scene = header.Scene,
            Window = new WindowSize(header.Width, header.Height),
            WindowAsked = true,
            Fps = parse.GetValue(o.Fps),
            FixedFrame = header.FixedFrame,
            NoCulling = parse.GetValue(o.NoCulling),
            NoShadows = parse.GetValue(o.NoShadows),
            NoGather = parse.GetValue(o.NoGather),
            NoKeptState = parse.GetValue(o.NoKeptState),
            FaultFrame = header.FaultFrame,
            ScriptText = header.Script,
            Record = record,
            Replay = recording,
            ReplayAnyway = parse.GetValue(o.ReplayAnyway),
            Services = RunRecording.ReplaySettings(header),
        };
        return null;
    }

    /// <summary>The screenshot's absolute path, which needs the window, a .png name and a folder that exists.</summary>
    private static string? CheckScreenshot(ParseResult parse, Options o, out string? shot)
    {
        shot = null;
        if (parse.GetValue(o.Screenshot) is not { } shotText) return null;
        shot = Path.GetFullPath(shotText);
        // This matters for ordinary runs: CheckReplay has already refused --headless beside
        // --window, and --screenshot without --window, before it calls here.
        if (parse.GetValue(o.Headless)) return "--screenshot needs the window; leave out --headless";
        // raylib picks the image format by the extension, and finds out only at the end of the run
        if (Directory.Exists(shot) || !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            return $"--screenshot: '{shotText}' is not a .png file name";
        }
        var folder = Path.GetDirectoryName(shot);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return $"--screenshot: folder '{folder}' does not exist";
        return null;
    }

    /// <summary>The options that mean nothing without the window, given with --headless.</summary>
    private static string? CheckWindowOnly(ParseResult parse, Options o)
    {
        if (!parse.GetValue(o.Headless)) return null;
        if (parse.GetValue(o.BenchDraw) != null) return "--bench-draw needs the window; leave out --headless";
        // Tests for null and not for zero, because --fps 0 is a real value (no limit) and is
        // refused here just like --fps 60.
        if (parse.GetValue(o.Fps) != null) return "--fps needs the window; leave out --headless (it runs 60 frames per simulated second)";
        return null;
    }

    /// <summary>The input script's absolute path; the file must exist.</summary>
    private static string? CheckScript(ParseResult parse, Options o, out string? scriptFile)
    {
        scriptFile = null;
        if (parse.GetValue(o.Script) is not { } scriptText) return null;
        scriptFile = Path.GetFullPath(scriptText);
        // File.Exists is also false for a folder, so naming a folder gives the same message.
        return File.Exists(scriptFile) ? null : $"--script: file '{scriptFile}' does not exist";
    }

    /// <summary>The checked command line with its defaults filled in.</summary>
    private static RunOptions RunOptionsOf(ParseResult parse, Options o, string contentDir, string? sceneName, string? shot, string? scriptFile) => new()
    {
        DataDir = Path.GetFullPath(parse.GetValue(o.DataDir) ?? DataFolder.DefaultPath()),
        ContentDir = contentDir,
        Headless = parse.GetValue(o.Headless),
        Autoplay = parse.GetValue(o.Autoplay),
        LeavePapers = parse.GetValue(o.LeavePapers),
        FrameTime = parse.GetValue(o.FrameTime),
        Levels = parse.GetValue(o.Levels),
        Seconds = parse.GetValue(o.Seconds),
        Screenshot = shot,
        Seed = parse.GetValue(o.Seed) ?? Environment.TickCount & int.MaxValue,
        Scene = sceneName,
        Level = parse.GetValue(o.Level),
        Window = parse.GetValue(o.Window) ?? WindowSize.Default,
        Fps = parse.GetValue(o.Fps),
        Verbose = parse.GetValue(o.Verbose),
        FixedFrame = parse.GetValue(o.FixedFrame),
        NoCulling = parse.GetValue(o.NoCulling),
        NoShadows = parse.GetValue(o.NoShadows),
        NoGather = parse.GetValue(o.NoGather),
        NoKeptState = parse.GetValue(o.NoKeptState),
        WindowAsked = parse.GetValue(o.Window) != null,
        FaultFrame = parse.GetValue(o.FaultFrame),
        Script = scriptFile,
        BenchDraw = parse.GetValue(o.BenchDraw),
        CrashAtCoin = parse.GetValue(o.CrashAtCoin),
    };

    /// <summary>The parser's errors, and a repeated option given without its value, which the parser lets go.</summary>
    private static List<string> ParseErrors(ParseResult result, RootCommand root)
    {
        // Errors that the Parse* callbacks added with AddError are in this list too, next to the
        // library's own.
        var errors = result.Errors.Select(e => e.Message).ToList();
        // "--levels 3 ... --levels": a value is owed at every use
        foreach (var option in root.Options)
        {
            // Compares how often the name was typed with how many values came. "--levels 3
            // --levels" has two names and one value, so 2 > 1 is reported. Options with a minimum
            // of zero (the flags, --window, --check-content) may stand bare and are skipped.
            if (option.Arity.MinimumNumberOfValues > 0 && result.GetResult(option) is { } used && used.IdentifierTokenCount > used.Tokens.Count)
            {
                errors.Add($"{option.Name} is given without a value");
            }
        }
        return errors;
    }

    /// <summary>One line per error, then the usage, all on standard error.</summary>
    private static void PrintErrors(List<string> errors, RootCommand root, TextWriter stderr)
    {
        // an option value may hold a line end or an escape: each error stays one plain line
        foreach (var error in errors) stderr.WriteLine($"checkpoint: {Messages.Escape(error)}");
        stderr.WriteLine();
        // The library writes its help to Output, so Output is pointed at stderr here; standard
        // output stays empty when the command line is wrong.
        root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = stderr, Error = stderr });
    }

    /// <summary>Every option of the command line, described in the README's words.</summary>
    private sealed class Options
    {
        /// <summary>
        /// ZeroOrOne allows the bare form. The value is then null, and the root action falls back
        /// to --content or the default folder.
        /// </summary>
        public Option<string> CheckContent { get; } = new("--check-content")
        {
            Description = "Check a content folder (default: the content beside the executable): every car's shots, parts and HUD, then every level played headless; prints a table and the broken rules, exit code 0 when all hold, 2 otherwise",
            HelpName = "DIR",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r => ParsePath(r, "--check-content"),
        };
        public Option<string> DataDir { get; } = new("--data-dir")
        {
            CustomParser = r => ParsePath(r, "--data-dir"),
            Description = "Where the data files below go. Default: the per-user data folder, %LOCALAPPDATA%\\Checkpoint on Windows, ~/Library/Application Support/Checkpoint on macOS, $XDG_DATA_HOME/Checkpoint on Linux (~/.local/share/Checkpoint when XDG_DATA_HOME is not set or not an absolute path); ./Checkpoint where there is no home folder",
            HelpName = "DIR",
        };
        public Option<bool> Headless { get; } = new("--headless")
        {
            Description = "No window: the same game on a simulated clock, 60 frames per simulated second, as fast as the machine allows",
        };
        public Option<bool> Autoplay { get; } = new("--autoplay")
        {
            Description = "The game plays itself through the same pointer input as the mouse: it presses where the help hand points, drags the found items, takes the double bonus when its button can be pressed (else the plain result) and closes advertisements once it may; it also opens each car's papers, marks every row and stamps a verdict (now and then a wrong one, drawn from the seed)",
        };
        public Option<bool> LeavePapers { get; } = new("--leave-papers")
        {
            Description = "With --autoplay: leave the cars' papers alone (the checks play exactly as they did before the AutoPlayer played the papers)",
        };
        public Option<bool> FrameTime { get; } = new("--frame-time")
        {
            Description = "Show the frame-time overlay from the start (F3 shows and hides it in the window)",
        };
        /// <summary>
        /// Nullable, so that an absent option reads as null instead of 0. The other numeric options
        /// do the same.
        /// </summary>
        public Option<int?> Levels { get; } = new("--levels")
        {
            Description = "Quit after N won levels (right at the win, before the payout)",
            HelpName = "N",
            CustomParser = r => ParseWhole(r, "--levels", min: 1),
        };
        public Option<double?> Seconds { get; } = new("--seconds")
        {
            Description = "Quit after S seconds of game time (however short S is, one frame is played and the summary printed)",
            HelpName = "S",
            CustomParser = ParseSeconds,
        };
        public Option<string> Screenshot { get; } = new("--screenshot")
        {
            Description = "Save a PNG of the last frame before quitting (window only)",
            HelpName = "FILE",
            CustomParser = r => ParsePath(r, "--screenshot"),
        };
        /// <summary>
        /// With int.MinValue as the minimum every int is a valid seed, and the "at least" error of
        /// ParseWhole cannot arise.
        /// </summary>
        public Option<int?> Seed { get; } = new("--seed")
        {
            Description = "Seed every random draw. Without it a new seed is drawn and written to game.log",
            HelpName = "N",
            CustomParser = r => ParseWhole(r, "--seed", min: int.MinValue),
        };
        /// <summary>
        /// Has no parser of its own: whether the name is good depends on the content folder, so
        /// Check looks it up once that folder is known.
        /// </summary>
        public Option<string> Scene { get; } = new("--scene")
        {
            Description = "Start in content/scenes/NAME.scene.json instead of build scene 0 (--scene sandbox is the engine sandbox)",
            HelpName = "NAME",
        };
        public Option<int?> Level { get; } = new("--level")
        {
            Description = "Store N as the level number before starting (a tester's shortcut, N from 1 to 2147483647; a win on the highest level number plays it again)",
            HelpName = "N",
            CustomParser = r => ParseWhole(r, "--level", min: 1),
        };
        public Option<string> Content { get; } = new("--content")
        {
            CustomParser = r => ParsePath(r, "--content"),
            Description = "Read scene data from DIR instead of the content folder beside the executable",
            HelpName = "DIR",
        };
        /// <summary>
        /// ZeroOrOne is what makes the bare form possible. Check and CheckReplay then tell bare
        /// from sized by the token count, as the value is null in both the bare and the absent
        /// case.
        /// </summary>
        public Option<WindowSize?> Window { get; } = new("--window")
        {
            Description = "Window size; without it the size the last run left (540x960, portrait, the first time). The window can be resized and the HUD scales with it. Alone, with --replay: watch the replay in a window",
            HelpName = "WxH",
            CustomParser = ParseWindow,
            Arity = ArgumentArity.ZeroOrOne,
        };
        public Option<string> Record { get; } = new("--record")
        {
            CustomParser = r => ParsePath(r, "--record"),
            Description = "Write the run's recording to FILE: its start and every input it took, frame by frame (docs/replay-format.md). Without it every run records its session into the data folder (session.replay)",
            HelpName = "FILE",
        };
        public Option<string> Replay { get; } = new("--replay")
        {
            CustomParser = r => ParsePath(r, "--replay"),
            Description = "Play a recording back exactly: headless on the simulated clock (or in a window with a bare --window), into a new temporary data folder of its own (or --data-dir, which must hold no save). It takes the run's options from the recording, compares the game's state with the recorded one every second, and says in one line how it went: reached its end (exit 0), parted from its recording at a frame, naming what differs (exit 3), the same error met again (exit 1). A bad recording is one line and exit 2",
            HelpName = "FILE",
        };
        /// <summary>
        /// Lifts two separate refusals in CheckReplay, the torn file and the mismatch found by
        /// RunRecording.Refusal. Without --replay it is an error.
        /// </summary>
        public Option<bool> ReplayAnyway { get; } = new("--replay-anyway")
        {
            Description = "Replay a recording made by another version of the game or with other content (refused otherwise), or one cut short inside a block",
        };
        /// <summary>
        /// The range in the description is typed by hand, while ParseFps uses MinFps and MaxFps. A
        /// change to either, or to the MaxFrameTime that MinFps is worked out from, needs the text
        /// changed too.
        /// </summary>
        public Option<int?> Fps { get; } = new("--fps")
        {
            Description = "Frames per second the window is held to, 10 to 1000, default 60; --fps 0 draws as fast as it can (for measuring). At the end game.log gets the run's frame figures: window: F frames, mean X ms, p99 Y ms, max Z ms, 1 % low L fps",
            HelpName = "N",
            CustomParser = ParseFps,
        };
        public Option<bool> Verbose { get; } = new("--verbose")
        {
            Description = "Print every line of game.log to standard error as it is written; without it standard error gets only the first line (seed and folders), warnings and errors",
        };
        /// <summary>
        /// Hidden keeps an option out of the usage, but it is parsed and checked like the others.
        /// </summary>
        public Option<string> Script { get; } = new("--script")
        {
            CustomParser = r => ParsePath(r, "--script"),
            Description = "Scripted pointer input for tests (see README)",
            HelpName = "FILE",
            Hidden = true,
        };

        public Option<bool> FixedFrame { get; } = new("--fixed-frame")
        {
            Description = "The window hands the game 1/60 s a frame whatever the wall clock did, so a run is the same frame by frame (for comparing pictures)",
            Hidden = true,
        };
        public Option<bool> NoCulling { get; } = new("--no-culling")
        {
            Description = "Draw also what culling leaves out, after everything else (for comparing pictures)",
            Hidden = true,
        };
        public Option<bool> NoShadows { get; } = new("--no-shadows")
        {
            Description = "Draw without the light's shadow map (to measure what shadows cost)",
            Hidden = true,
        };
        public Option<bool> NoGather { get; } = new("--no-gather")
        {
            Description = "Shadow lookups read their texels one at a time, as on a driver that cannot gather them (for comparing pictures)",
            Hidden = true,
        };
        public Option<bool> NoKeptState { get; } = new("--no-kept-state")
        {
            Description = "Every draw binds its shader and textures afresh and lets them go after it (for comparing pictures and times)",
            Hidden = true,
        };
        /// <summary>
        /// The frame number is stored in a recording's header, so a replay takes it from there and
        /// refuses it on the command line.
        /// </summary>
        public Option<int?> FaultFrame { get; } = new("--fault-frame")
        {
            Description = "Tests only: fail with an error of the host after frame N, to show the crash report",
            HelpName = "N",
            Hidden = true,
            CustomParser = r => ParseWhole(r, "--fault-frame", min: 1),
        };

        public Option<int?> BenchDraw { get; } = new("--bench-draw")
        {
            Description = "Time N primitives drawn by the renderer against bare raylib loops (see bench/)",
            HelpName = "N",
            Hidden = true,
            CustomParser = r => ParseWhole(r, "--bench-draw", min: 1),
        };

        public Option<int?> CrashAtCoin { get; } = new("--crash-at-coin")
        {
            Description = "Kill the process abruptly once the Nth coin has landed and been saved (crash tests)",
            HelpName = "N",
            Hidden = true,
            CustomParser = r => ParseWhole(r, "--crash-at-coin", min: 1),
        };

        /// <summary>The root command with every option, in the order the usage lists them.</summary>
        public RootCommand Root()
        {
            // An option declared above is known to the parser only when it is listed here, and the
            // order of this list is the order in the usage.
            var root = new RootCommand("Checkpoint: a casual 3D car-inspection game.")
            {
                CheckContent, DataDir, Headless, Autoplay, LeavePapers, FrameTime, Levels, Seconds, Screenshot, Seed, Scene, Level, Content, Window, Fps, Verbose, Record, Replay, ReplayAnyway, Script, FixedFrame, NoCulling, NoShadows, NoGather, NoKeptState, BenchDraw, FaultFrame, CrashAtCoin,
            };
            // The RootCommand constructor has already added --help and --version, so they can be
            // found among its options and changed.
            DescribeBuiltIns(root);
            return root;
        }

        /// <summary>The library's own --help and --version, described in the README's words like every other option.</summary>
        private static void DescribeBuiltIns(RootCommand root)
        {
            foreach (var option in root.Options)
            {
                if (option is HelpOption) option.Description = "List these options and exit";
                if (option is VersionOption)
                {
                    option.Description = "Print the version of the game (from the build) and exit";
                    // the library would print the version of whichever program hosts this code (a test runner, say)
                    option.Action = new PrintVersion();
                }
            }
        }
    }

    /// <summary>The version of the game as built: the project's version and the commit it was built from.</summary>
    public static string Version =>
        typeof(CheckpointCommand).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>
    /// Takes the place of the root action when --version is given, so no run starts. It writes to
    /// the invocation's Output, which is the stdout passed to Invoke.
    /// </summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(Version);
            return 0;
        }
    }

    // Parsed here rather than by the library so a bad value is a one-line error instead of an exception.
    private static int? ParseWhole(ArgumentResult result, string name, int min)
    {
        // No token means no value to judge. Returning null without an error is enough, because a
        // missing value is reported by the parser or by ParseErrors.
        if (result.Tokens.Count == 0) return null;
        var text = result.Tokens[0].Value;
        // Only a leading sign is allowed besides digits, in any culture: "-3" parses, while "1.5",
        // "1,000" and " 5" do not. A number too big for an int, such as 2147483648, fails here as
        // well.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            result.AddError($"{name}: '{text}' is not a whole number from {min} to {int.MaxValue}");
            return null;
        }
        // Reached with a real number that is too small: "--levels 0" gives "--levels must be at
        // least 1 (got 0)". The null returned after an error is not mistaken for an absent option,
        // as Invoke stops on errors before reading values.
        if (value < min)
        {
            result.AddError($"{name} must be at least {min} (got {value})");
            return null;
        }
        return value;
    }

    private static int? ParseFps(ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return null;
        var text = result.Tokens[0].Value;
        // NumberStyles.None refuses a sign, so the value cannot be negative. Zero is let through
        // as "no limit" and skips the lower bound; with a minimum of 10, "--fps 5" and "--fps
        // 1001" are refused.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value > MaxFps || (value > 0 && value < MinFps))
        {
            result.AddError($"--fps: '{text}' is not a frame rate; give 0 (as fast as it can) or {MinFps} to {MaxFps}");
            return null;
        }
        return value;
    }

    /// <summary>Highest frame rate --fps takes; above it a frame's wait would be shorter than a sleep's grain.</summary>
    public const int MaxFps = 1000;

    /// <summary>
    /// Lowest frame rate --fps takes: a frame hands the game at most <see cref="Window.WindowHost.MaxFrameTime"/>,
    /// so below this rate game time would fall behind the clock (at 1 frame a second, ten seconds for every one).
    /// </summary>
    public static readonly int MinFps = (int)MathF.Round(1 / Window.WindowHost.MaxFrameTime);

    private static double? ParseSeconds(ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return null;
        var text = result.Tokens[0].Value;
        // Float style takes "0.5" and "1e3" with a point in any culture; "1,5" is refused.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
        {
            result.AddError($"--seconds: '{text}' is not a number of seconds");
            return null;
        }
        // TryParse also accepts "NaN" and "Infinity", and turns "1e999" into infinity, so
        // finiteness has to be tested separately. A comparison with zero alone would let NaN pass.
        if (!double.IsFinite(value) || value <= 0)
        {
            result.AddError($"--seconds must be a positive number of seconds (got {text})");
            return null;
        }
        return value;
    }

    private static string? ParsePath(ArgumentResult result, string name)
    {
        if (result.Tokens.Count == 0) return null;
        var text = result.Tokens[0].Value;
        // Path.GetFullPath throws on an empty string and on a null character. Stopping both here
        // turns them into a one-line error before the checkers make the path absolute.
        if (string.IsNullOrWhiteSpace(text) || text.Contains('\0', StringComparison.Ordinal))
        {
            result.AddError($"{name}: '{text}' is not a path");
            return null;
        }
        // Returned as typed, so that messages can quote the user's own text; the code that uses
        // the path makes it absolute.
        return text;
    }

    private static WindowSize? ParseWindow(ArgumentResult result)
    {
        // No error for a missing size, since the bare form is legal at this stage.
        if (result.Tokens.Count == 0) return null;
        // TryParse supplies the whole error text, so it is passed on without an option name in
        // front.
        if (WindowSize.TryParse(result.Tokens[0].Value, out var size, out var error)) return size;
        result.AddError(error);
        return null;
    }
}
