using System.CommandLine;
using System.Globalization;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.Reflection;
using System.CommandLine.Parsing;
using Checkpoint.Desktop.Hosting;

namespace Checkpoint.Desktop.Cli;

/// <summary>
/// The command line of <c>checkpoint</c>. Bad options print one line naming the option, then the usage, and
/// give exit code 2; good ones become a <see cref="RunOptions"/> handed to the run.
/// </summary>
internal static class CheckpointCommand
{
    public static int Invoke(string[] args, TextWriter stdout, TextWriter stderr, Func<RunOptions, int> run)
    {
        var dataDir = new Option<string>("--data-dir")
        {
            CustomParser = r => ParsePath(r, "--data-dir"),
            Description = "Where the data files below go. Default: the per-user data folder, LocalApplicationData/Checkpoint (on Linux ~/.local/share/Checkpoint; falls back to ./Checkpoint when neither exists)",
            HelpName = "DIR",
        };
        var headless = new Option<bool>("--headless")
        {
            Description = "No window: the same game on a simulated clock, 60 frames per simulated second, as fast as the machine allows",
        };
        var autoplay = new Option<bool>("--autoplay")
        {
            Description = "The game plays itself through the same pointer input as the mouse: it presses where the help hand points, drags the found items, takes the double bonus when its button can be pressed (else the plain result) and closes advertisements once it may",
        };
        var frameTime = new Option<bool>("--frame-time")
        {
            Description = "Show the frame-time overlay from the start (F3 shows and hides it in the window)",
        };
        var levels = new Option<int?>("--levels")
        {
            Description = "Quit after N won levels (right at the win, before the payout)",
            HelpName = "N",
            CustomParser = r => ParseWhole(r, "--levels", min: 1),
        };
        var seconds = new Option<double?>("--seconds")
        {
            Description = "Quit after S seconds of game time (however short S is, one frame is played and the summary printed)",
            HelpName = "S",
            CustomParser = ParseSeconds,
        };
        var screenshot = new Option<string>("--screenshot")
        {
            Description = "Save a PNG of the last frame before quitting (window only)",
            HelpName = "FILE",
            CustomParser = r => ParsePath(r, "--screenshot"),
        };
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed every random draw. Without it a new seed is drawn and written to game.log",
            HelpName = "N",
            CustomParser = r => ParseWhole(r, "--seed", min: int.MinValue),
        };
        var scene = new Option<string>("--scene")
        {
            Description = "Start in content/scenes/NAME.scene.json instead of build scene 0 (--scene sandbox is the engine sandbox)",
            HelpName = "NAME",
        };
        var level = new Option<int?>("--level")
        {
            Description = "Store N as the level number before starting (a tester's shortcut, N from 1 to 2147483647; a win on the highest level number plays it again)",
            HelpName = "N",
            CustomParser = r => ParseWhole(r, "--level", min: 1),
        };
        var content = new Option<string>("--content")
        {
            CustomParser = r => ParsePath(r, "--content"),
            Description = "Read scene data from DIR instead of the content folder beside the executable",
            HelpName = "DIR",
        };
        var window = new Option<WindowSize?>("--window")
        {
            Description = "Window size; without it the size the last run left (540x960, portrait, the first time). The window can be resized and the HUD scales with it",
            HelpName = "WxH",
            CustomParser = ParseWindow,
        };
        var fps = new Option<int?>("--fps")
        {
            Description = "Frames per second the window is held to, default 60; --fps 0 draws as fast as it can (for measuring). At the end game.log gets the run's frame figures: window: F frames, mean X ms, p99 Y ms, max Z ms, 1 % low L fps",
            HelpName = "N",
            CustomParser = ParseFps,
        };
        var script = new Option<string>("--script")
        {
            CustomParser = r => ParsePath(r, "--script"),
            Description = "Scripted pointer input for tests (see README)",
            HelpName = "FILE",
            Hidden = true,
        };

        var fixedFrame = new Option<bool>("--fixed-frame")
        {
            Description = "The window hands the game 1/60 s a frame whatever the wall clock did, so a run is the same frame by frame (for comparing pictures)",
            Hidden = true,
        };
        var noCulling = new Option<bool>("--no-culling")
        {
            Description = "Draw also what culling leaves out, after everything else (for comparing pictures)",
            Hidden = true,
        };
        var noShadows = new Option<bool>("--no-shadows")
        {
            Description = "Draw without the light's shadow map (to measure what shadows cost)",
            Hidden = true,
        };
        var noGather = new Option<bool>("--no-gather")
        {
            Description = "Shadow lookups read their texels one at a time, as on a driver that cannot gather them (for comparing pictures)",
            Hidden = true,
        };
        var faultFrame = new Option<int?>("--fault-frame")
        {
            Description = "Tests only: fail with an error of the host after frame N, to show the crash report",
            HelpName = "N",
            Hidden = true,
            CustomParser = r => ParseWhole(r, "--fault-frame", min: 1),
        };

        var benchDraw = new Option<int?>("--bench-draw")
        {
            Description = "Time N primitives drawn by the renderer against bare raylib loops (see bench/)",
            HelpName = "N",
            Hidden = true,
            CustomParser = r => ParseWhole(r, "--bench-draw", min: 1),
        };

        var crashAtCoin = new Option<int?>("--crash-at-coin")
        {
            Description = "Kill the process abruptly once the Nth coin has landed and been saved (crash tests)",
            HelpName = "N",
            Hidden = true,
            CustomParser = r => ParseWhole(r, "--crash-at-coin", min: 1),
        };

        var root = new RootCommand("Checkpoint: a casual 3D car-inspection game.")
        {
            dataDir, headless, autoplay, frameTime, levels, seconds, screenshot, seed, scene, level, content, window, fps, script, fixedFrame, noCulling, noShadows, noGather, benchDraw, faultFrame, crashAtCoin,
        };
        // the library's own --help and --version, described in the README's words like every other option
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

        int exitCode = 0;
        root.SetAction(parse =>
        {
            var contentDir = Path.GetFullPath(parse.GetValue(content) ?? Path.Combine(AppContext.BaseDirectory, "content"));
            void Fail(string message)
            {
                stderr.WriteLine($"checkpoint: {Messages.Escape(message)}");
                exitCode = ExitCodes.Failed;
            }

            if (!Directory.Exists(contentDir))
            {
                Fail($"--content: folder '{contentDir}' does not exist");
                return;
            }
            var sceneName = parse.GetValue(scene);
            if (sceneName != null && SceneCatalog.Check(contentDir, sceneName) is { } sceneError)
            {
                Fail($"--scene: {sceneError}");
                return;
            }
            string? shot = null;
            if (parse.GetValue(screenshot) is { } shotText)
            {
                shot = Path.GetFullPath(shotText);
                if (parse.GetValue(headless))
                {
                    Fail("--screenshot needs the window; leave out --headless");
                    return;
                }
                // raylib picks the image format by the extension, and finds out only at the end of the run
                if (Directory.Exists(shot) || !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                {
                    Fail($"--screenshot: '{shotText}' is not a .png file name");
                    return;
                }
                var folder = Path.GetDirectoryName(shot);
                if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
                {
                    Fail($"--screenshot: folder '{folder}' does not exist");
                    return;
                }
            }
            if (parse.GetValue(benchDraw) != null && parse.GetValue(headless))
            {
                Fail("--bench-draw needs the window; leave out --headless");
                return;
            }
            if (parse.GetValue(fps) != null && parse.GetValue(headless))
            {
                Fail("--fps needs the window; leave out --headless (it runs 60 frames per simulated second)");
                return;
            }
            string? scriptFile = null;
            if (parse.GetValue(script) is { } scriptText)
            {
                scriptFile = Path.GetFullPath(scriptText);
                if (!File.Exists(scriptFile))
                {
                    Fail($"--script: file '{scriptFile}' does not exist");
                    return;
                }
            }

            exitCode = run(new RunOptions
            {
                DataDir = Path.GetFullPath(parse.GetValue(dataDir) ?? DataFolder.DefaultPath()),
                ContentDir = contentDir,
                Headless = parse.GetValue(headless),
                Autoplay = parse.GetValue(autoplay),
                FrameTime = parse.GetValue(frameTime),
                Levels = parse.GetValue(levels),
                Seconds = parse.GetValue(seconds),
                Screenshot = shot,
                Seed = parse.GetValue(seed) ?? Environment.TickCount & int.MaxValue,
                Scene = sceneName,
                Level = parse.GetValue(level),
                Window = parse.GetValue(window) ?? WindowSize.Default,
                Fps = parse.GetValue(fps),
                FixedFrame = parse.GetValue(fixedFrame),
                NoCulling = parse.GetValue(noCulling),
                NoShadows = parse.GetValue(noShadows),
                NoGather = parse.GetValue(noGather),
                WindowAsked = parse.GetValue(window) != null,
                FaultFrame = parse.GetValue(faultFrame),
                Script = scriptFile,
                BenchDraw = parse.GetValue(benchDraw),
                CrashAtCoin = parse.GetValue(crashAtCoin),
            });
        });

        var result = root.Parse(args);
        var errors = result.Errors.Select(e => e.Message).ToList();
        // the parser lets a repeated option go without its value ("--levels 3 ... --levels"); a value is owed at every use
        foreach (var option in root.Options)
        {
            if (option.Arity.MinimumNumberOfValues > 0 && result.GetResult(option) is { } used && used.IdentifierTokenCount > used.Tokens.Count)
            {
                errors.Add($"{option.Name} is given without a value");
            }
        }
        if (errors.Count > 0)
        {
            // an option value may hold a line end or an escape: each error stays one plain line
            foreach (var error in errors) stderr.WriteLine($"checkpoint: {Messages.Escape(error)}");
            stderr.WriteLine();
            root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = stderr, Error = stderr });
            return ExitCodes.Failed;
        }
        int invoked = result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
        return invoked != 0 ? invoked : exitCode;
    }

    /// <summary>The version of the game as built: the project's version and the commit it was built from.</summary>
    public static string Version =>
        typeof(CheckpointCommand).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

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
        if (result.Tokens.Count == 0) return null;
        var text = result.Tokens[0].Value;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            result.AddError($"{name}: '{text}' is not a whole number from {min} to {int.MaxValue}");
            return null;
        }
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
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value > MaxFps)
        {
            result.AddError($"--fps: '{text}' is not a frame rate; give 0 (as fast as it can) or 1 to {MaxFps}");
            return null;
        }
        return value;
    }

    /// <summary>Highest frame rate --fps takes; above it a frame's wait would be shorter than a sleep's grain.</summary>
    public const int MaxFps = 1000;

    private static double? ParseSeconds(ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return null;
        var text = result.Tokens[0].Value;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
        {
            result.AddError($"--seconds: '{text}' is not a number of seconds");
            return null;
        }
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
        if (string.IsNullOrWhiteSpace(text) || text.Contains('\0', StringComparison.Ordinal))
        {
            result.AddError($"{name}: '{text}' is not a path");
            return null;
        }
        return text;
    }

    private static WindowSize? ParseWindow(ArgumentResult result)
    {
        if (result.Tokens.Count == 0) return null;
        if (WindowSize.TryParse(result.Tokens[0].Value, out var size, out var error)) return size;
        result.AddError(error);
        return null;
    }
}
