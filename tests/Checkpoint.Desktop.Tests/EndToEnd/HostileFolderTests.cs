/*
 * Runs the built game against data folders, content files and output streams prepared to get in
 * its way, then checks its exit code, its output and the files left behind. A refused start is
 * expected to exit with 2, print nothing on standard output and end standard error with one line
 * naming the cause; a harmless obstacle must leave the exit code at 0. Make plants the odd file
 * before the run, and AppProcess.Run waits for the game to end. Start serves the lock test, which
 * needs one game alive while another is tried. Tests skip where the platform, the user or a tool
 * cannot set up the case.
 */
using System.Diagnostics;
using Checkpoint.Desktop.Tests.Window;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.EndToEnd;

/// <summary>
/// The game as a separate process on a data folder or a console set against it: another run on the same folder,
/// a closed or full standard error, files that are folders, FIFOs, devices or links.
/// </summary>
public class HostileFolderTests
{
    /// <summary>
    /// Wins one level from a fresh save, so a run that succeeds leaves levelNumber at 2. Tests
    /// append their own --data-dir.
    /// </summary>
    private static readonly string[] OneLevel = ["--headless", "--autoplay", "--levels", "1", "--seed", "5"];

    /// <summary>
    /// Empty entries are dropped so that the final newline adds no element and [^1] is the last
    /// line printed.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_run_on_the_same_data_folder_is_refused_and_a_killed_run_leaves_no_lock_behind(bool lockingSwitchedOff)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("the lock is checked where the tests kill with SIGKILL");
        using var data = new TempFolder();
        // the runtime's own switch that makes its file sharing rules lock nothing
        var environment = new Dictionary<string, string?> { ["DOTNET_SYSTEM_IO_DISABLEFILELOCKING"] = lockingSwitchedOff ? "1" : null };
        // The game time is far longer than the test needs: this run has to hold the folder until
        // it is killed below.
        using var first = Start(["--headless", "--seconds", "100000", "--seed", "1", "--data-dir", data.Path], environment);
        try
        {
            // the lock comes before game.log, so a log with its first line means the folder is held
            var log = data.File("game.log");
            // Waiting ends early if the game exits, and after 60 seconds if it hangs, so a failed
            // start is reported here and not as a puzzling result of the second run.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!(File.Exists(log) && File.ReadAllText(log).Contains("seed 1", StringComparison.Ordinal)))
            {
                Assert.True(DateTime.UtcNow < until && !first.HasExited, "the first run did not start");
                Thread.Sleep(20);
            }

            // The seeds differ so that game.log shows whose run wrote it.
            var second = AppProcess.Run([], ["--headless", "--seconds", "1", "--seed", "2", "--data-dir", data.Path], environment);

            Assert.Equal(2, second.ExitCode);
            Assert.Equal("", second.Stdout);
            var line = Assert.Single(Lines(second.Stderr));
            Assert.Equal($"checkpoint: data folder '{data.Path}' is in use by another checkpoint run; close that one or pass another folder with --data-dir", line);
            // the running game's log was not truncated by the refused one
            Assert.Contains("seed 1", File.ReadAllText(log));
            Assert.DoesNotContain("seed 2", File.ReadAllText(log));
        }
        finally
        {
            // On Linux this is SIGKILL, which gives the game no chance to clean up, so the run
            // below shows that a leftover lock file does not block the folder. In the finally
            // block it also ends the long run when an assertion fails.
            first.Kill();
            first.WaitForExit();
        }

        var after = AppProcess.Run([], ["--headless", "--seconds", "1", "--seed", "3", "--data-dir", data.Path]);
        Assert.True(after.ExitCode == 0, $"after a kill the folder is still refused: {after.Stderr}");
        Assert.StartsWith("levels won: 0, level: 1, scene: week1,", after.Stdout);
    }

    [Theory]
    [InlineData("2>/dev/full")]
    [InlineData("2>&-")]
    [InlineData(">&-")]
    [InlineData(">/dev/full")]
    [InlineData(">&- 2>&-")]
    public async Task A_closed_or_full_console_never_stops_the_game_or_its_saves(string redirect)
    {
        if (!File.Exists("/bin/sh") || !File.Exists("/dev/full")) Assert.Skip("needs /bin/sh and /dev/full");
        using var data = new TempFolder();
        // Each word is quoted for the shell, so a space in a path does not split it. The redirect
        // is added later without quotes, because the shell has to interpret it.
        var app = string.Join(' ', new[] { Dotnet(), TestFolders.App }.Concat(OneLevel).Concat(["--data-dir", data.Path]).Select(Quote));
        var info = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // The argument after -c is the whole command line. Its exec replaces the shell with the
        // game, so the exit code read below is the game's own.
        info.ArgumentList.Add("-c");
        // the shell's own streams are captured; the game gets them closed or full as the redirect says
        info.ArgumentList.Add($"exec {app} {redirect}");
        using var game = Process.Start(info)!;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        timeout.CancelAfter(TimeSpan.FromSeconds(120));
        // Reading starts here without waiting, so both pipes are drained together; a game blocked
        // on a full output pipe would not reach its end.
        var stdout = game.StandardOutput.ReadToEndAsync(timeout.Token);
        var stderr = await game.StandardError.ReadToEndAsync(timeout.Token);
        await game.WaitForExitAsync(timeout.Token);

        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{stderr}");
        Assert.DoesNotContain("   at ", stderr);
        // Redirects that begin with '>' take standard output away, so there is no result line to
        // check. Those that begin with '2' touch standard error alone and leave it captured.
        if (!redirect.StartsWith('>')) Assert.StartsWith("levels won: 1, level: 2, scene: week1,", await stdout);
        using (var store = KeyValueStore.Open(data.Path, new MemoryLog())) Assert.Equal(2, store.GetInt("levelNumber"));
        Assert.Contains("run ended", File.ReadAllText(data.File("game.log")));
        // nothing meant for the console went into a file the game opened
        Assert.DoesNotContain("levels won: ", File.ReadAllText(data.File("game.log")));
        // A file opened after descriptor 1 or 2 was closed can be given that number, and console
        // text would then land in it. The lock file holds no bytes of its own, so a length of 0
        // rules that out.
        Assert.Equal(0, new FileInfo(data.File("checkpoint.lock")).Length);
    }

    public static TheoryData<string, string> NotRegularFiles => new()
    {
        // the file, and what it is instead of a regular file
        { "prefs.json", "folder" },
        { "prefs.json", "FIFO" },
        { "prefs.json", "link to /dev/zero" },
        { "prefs.json", "link to nothing" },
        { "prefs.json.bak", "FIFO" },
        { "game.log", "link to a file elsewhere" },
        { "analytics.jsonl", "link to a file elsewhere" },
        { "social.jsonl", "FIFO" },
        { "checkpoint.lock", "link to a file elsewhere" },
    };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public void A_data_file_that_is_no_regular_file_stops_the_start_with_one_line_before_anything_is_played(string name, string what)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("FIFOs and /dev/zero are made the Linux way");
        using var data = new TempFolder();
        using var elsewhere = new TempFolder();
        var path = data.File(name);
        // Target of the rows that link elsewhere. Its text is compared after the run, which shows
        // whether the game wrote or truncated through the link.
        var outside = elsewhere.File("someone else's file");
        File.WriteAllText(outside, "keep me");
        Make(path, what, outside);

        // Opening a FIFO that has no other end waits for one, so a game that opened it would hang;
        // the time limit bounds that.
        var run = AppProcess.Run([], [.. OneLevel, "--data-dir", data.Path], timeoutSeconds: 60);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal("", run.Stdout);
        // The last line is taken because the log may already have printed to standard error before
        // the refusal.
        var line = Lines(run.Stderr)[^1];
        Assert.StartsWith($"checkpoint: {path} is a ", line);
        Assert.DoesNotContain(Lines(run.Stderr), l => l.Contains("LevelStart", StringComparison.Ordinal));
        Assert.Equal("keep me", File.ReadAllText(outside));
        // In a row such as game.log, prefs.json must not have appeared. In the prefs.json rows the
        // name was planted by the test, so its presence proves nothing and is let through.
        Assert.False(File.Exists(data.File("prefs.json")) && name != "prefs.json", "a save was written");
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_save_the_game_may_not_read_stops_the_start_with_one_line_and_is_left_as_it_is()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("file modes are set the Unix way");
        using var data = new TempFolder();
        // The save is written before its mode is taken away, and its bytes are kept to show at the
        // end that the refused run left it unchanged.
        using (var store = KeyValueStore.Open(data.Path, new MemoryLog())) store.SetInt("levelNumber", 4);
        var prefs = data.File("prefs.json");
        var saved = File.ReadAllBytes(prefs);
        // root reads whatever the mode says: the game then runs as nobody, which a mode of 000 does keep out
        string[] asUser = [];
        // Any other user is kept out by the mode itself, so asUser stays empty and the game runs
        // directly.
        if (Environment.UserName == "root")
        {
            var setpriv = AppProcess.OnPath("setpriv");
            if (setpriv == null) Assert.Skip("as root this needs setpriv to run the game as another user");
            asUser = [setpriv!, "--reuid=65534", "--regid=65534", "--clear-groups"];
            // Read, write and search for everyone (777): the other user can then create files in
            // the folder, which leaves the mode of prefs.json as the only obstacle.
            File.SetUnixFileMode(data.Path, (UnixFileMode)0b111_111_111);
            // the build may sit where that user cannot go (under root's home, say)
            if (AppProcess.Run(asUser, ["--version"], new Dictionary<string, string?> { ["HOME"] = data.Path }).ExitCode != 0)
            {
                Assert.Skip("the game cannot run as user nobody from where it is built");
            }
        }
        File.SetUnixFileMode(prefs, UnixFileMode.None);
        try
        {
            var run = AppProcess.Run(asUser, ["--headless", "--seconds", "1", "--data-dir", data.Path], new Dictionary<string, string?> { ["HOME"] = data.Path });

            Assert.Equal(2, run.ExitCode);
            Assert.Equal("", run.Stdout);
            Assert.StartsWith($"checkpoint: {prefs} cannot be read (", Lines(run.Stderr)[^1]);
            // A save that cannot be read is not the same as a damaged one, so it must not be
            // renamed out of the way.
            Assert.Empty(Directory.GetFiles(data.Path, "prefs.json.corrupt-*"));
        }
        finally
        {
            // Without its read permission back, the comparison below would fail for an ordinary
            // user, even as owner of the file.
            File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal(saved, File.ReadAllBytes(prefs));
    }

    [Theory]
    [InlineData("scenes/week1.scene.json")]
    [InlineData("templates/car_0.template.json")]
    [InlineData("pictures/doc_button.png")]
    public void A_scene_file_that_is_a_fifo_stops_the_start_with_one_line_instead_of_waiting(string file)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("FIFOs are made the Linux way");
        using var temp = new TempFolder();
        var content = temp.File("content");
        // The test breaks a copy, so the content that other tests read stays whole.
        CrashSafetyTests.CopyFolder(TestFolders.Content, content);
        var path = Path.Combine(content, file);
        Assert.True(File.Exists(path), $"{file} is no longer shipped");
        // mkfifo refuses a name that already exists, so the regular file goes first.
        File.Delete(path);
        Make(path, "FIFO", "");
        var saves = temp.File("saves");

        var run = AppProcess.Run([], ["--headless", "--seconds", "1", "--content", content, "--data-dir", saves], timeoutSeconds: 60);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal("", run.Stdout);
        var line = Lines(run.Stderr)[^1];
        Assert.Contains(file, line);
        Assert.Contains("is a FIFO or a device", line);
    }

    [Fact]
    public void A_screenshot_replaces_a_link_of_its_name_instead_of_writing_through_it()
    {
        using var display = WindowDisplay.Open(out var problem);
        if (display == null) Assert.Skip(problem);
        using var temp = new TempFolder();
        var outside = temp.File("someone else's file");
        File.WriteAllText(outside, "keep me");
        var shot = temp.File("shot.png");
        File.CreateSymbolicLink(shot, outside);

        var run = AppProcess.Run(display.Prefix, ["--scene", "sandbox", "--seconds", "0.5", "--seed", "1", "--screenshot", shot, "--data-dir", temp.File("data")], display.Environment);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.Equal("keep me", File.ReadAllText(outside));
        // No link target means that the name now belongs to a file of its own. Together with the
        // unchanged text above, this shows the link was replaced and not followed.
        Assert.Null(new FileInfo(shot).LinkTarget);
        Assert.Equal((540, 960), (PngImage.Read(shot).Width, PngImage.Read(shot).Height));
        // The complete listing, apart from the run's own data folder, also shows that no temporary
        // file stayed behind. The order is ordinal: "sh" sorts before "so".
        Assert.Equal(["shot.png", "someone else's file"], Directory.GetFileSystemEntries(temp.Path).Select(Path.GetFileName).Where(n => n != "data").Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("FIFO", "is a FIFO or a device")]
    [InlineData("link to nothing", "is a link to nothing (")]
    [InlineData("link to /proc/kmsg", "cannot be read as service settings (reading it did not end within 5 s")]
    public void A_services_file_that_cannot_be_read_is_one_line_and_the_game_plays_with_the_shipped_settings(string what, string said)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("FIFOs and links into /proc are made the Linux way");
        // Only the kmsg row needs root; the other two run for an ordinary user as well.
        if (what.EndsWith("kmsg", StringComparison.Ordinal)) SkipUnlessKernelLogBlocks();
        using var data = new TempFolder();
        var services = data.File("services.json");
        // The last argument matters to the row with the dangling link, which points at "elsewhere
        // (gone)". The FIFO and kmsg rows ignore it.
        Make(services, what, data.File("elsewhere"));

        var run = AppProcess.Run([], ["--headless", "--seconds", "1", "--seed", "5", "--data-dir", data.Path], timeoutSeconds: 60);

        // Unreadable service settings do not stop the game, while an unreadable save ends the
        // start with exit code 2.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.Single(Lines(run.Stderr), l => l.Contains($"{services}: {said}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_that_never_answers_stops_the_start_with_one_line_within_the_time_limit()
    {
        SkipUnlessKernelLogBlocks();
        using var data = new TempFolder();
        var prefs = data.File("prefs.json");
        Make(prefs, "link to /proc/kmsg", "");

        // The 60 seconds leave ample room for the game's own limit of 5 seconds, so it is the game
        // that gives up and not the test.
        var run = AppProcess.Run([], ["--headless", "--seconds", "1", "--data-dir", data.Path], timeoutSeconds: 60);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal("", run.Stdout);
        Assert.Equal($"checkpoint: {prefs} cannot be read (reading it did not end within 5 s; it is not a plain file on a disk); the game needs to read and replace it", Lines(run.Stderr)[^1]);
        // the link is the player's to look at: not set aside as a damaged save
        Assert.Equal("/proc/kmsg", new FileInfo(prefs).LinkTarget);
    }

    /// <summary>
    /// /proc/kmsg is the one file at hand that looks like a plain file and blocks its reader: it waits for the
    /// kernel's next message. Only root may read it (elsewhere the open fails at once and there is nothing to show).
    /// </summary>
    private static void SkipUnlessKernelLogBlocks()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/proc/kmsg")) Assert.Skip("needs Linux's /proc/kmsg");
        if (Environment.UserName != "root") Assert.Skip("only root may read /proc/kmsg, the file that blocks its reader");
    }

    [Fact]
    public void A_link_planted_under_the_name_of_the_old_writability_probe_is_never_written_through()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) Assert.Skip("links are made the Unix way");
        using var data = new TempFolder();
        using var elsewhere = new TempFolder();
        var victim = elsewhere.File("precious");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(data.File("prefs.json.probe"), victim);

        var run = AppProcess.Run([], [.. OneLevel, "--data-dir", data.Path], timeoutSeconds: 60);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        Assert.Equal("keep me", File.ReadAllText(victim));
        // The link must also still be there: deleting or replacing it would leave the target's
        // text intact and pass the check above.
        Assert.Equal(victim, new FileInfo(data.File("prefs.json.probe")).LinkTarget);
        Assert.Empty(Directory.GetFiles(data.Path, "prefs.json.tmp-*"));
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_data_folder_that_takes_no_new_file_is_refused_before_the_last_runs_log_is_touched()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("the folder is made immutable the Linux way");
        if (Environment.UserName != "root") Assert.Skip("only root may make a folder immutable (chattr +i), the one way a test has to make root's writes fail");
        var chattr = AppProcess.OnPath("chattr");
        if (chattr == null) Assert.Skip("chattr is not on PATH (apt-get install e2fsprogs)");
        using var data = new TempFolder();
        // An ordinary run first, so that the folder holds a game.log whose text can be compared
        // after the refusal.
        var first = AppProcess.Run([], ["--headless", "--seconds", "1", "--seed", "5", "--data-dir", data.Path]);
        Assert.True(first.ExitCode == 0, first.Stderr);
        var log = File.ReadAllText(data.File("game.log"));
        // An immutable folder takes no new, renamed or deleted entries, even from root, yet files
        // already in it can still be written. The old game.log could therefore be truncated, which
        // is what the last assertion looks for.
        if (Chattr(chattr!, "+i", data.Path) != 0) Assert.Skip($"the file system of {data.Path} takes no immutable flag");
        try
        {
            var refused = AppProcess.Run([], ["--headless", "--seconds", "1", "--seed", "6", "--data-dir", data.Path]);

            Assert.Equal(2, refused.ExitCode);
            // Exactly one line, not just a last one: the refusal comes before the log prints its
            // start line to standard error.
            var line = Assert.Single(Lines(refused.Stderr));
            Assert.Equal($"checkpoint: the data folder '{data.Path}' cannot be written (no new file can be made in it: permission denied); pass another with --data-dir", line);
        }
        finally
        {
            // The flag has to go before the TempFolder is disposed at the end of the method, since
            // nothing inside an immutable folder can be deleted.
            Chattr(chattr!, "-i", data.Path);
        }
        Assert.Equal(log, File.ReadAllText(data.File("game.log")));
    }

    /// <summary>
    /// Returns the tool's exit code, which is not zero where the file system does not support the
    /// flag; the caller turns that into a skip.
    /// </summary>
    private static int Chattr(string chattr, string flag, string path)
    {
        using var process = Process.Start(new ProcessStartInfo(chattr, [flag, path]) { RedirectStandardError = true })!;
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>
    /// Plants at path the kind of file named by what. The outside argument is used only for links:
    /// "link to nothing" appends " (gone)" to it to get a missing target, and a text not listed
    /// here also becomes a link to outside, so a misspelt row would quietly test that case.
    /// </summary>
    private static void Make(string path, string what, string outside)
    {
        if (what == "folder")
        {
            Directory.CreateDirectory(path);
        }
        else if (what == "FIFO")
        {
            using var mkfifo = Process.Start("mkfifo", [path]);
            mkfifo.WaitForExit();
            // A failed mkfifo stops the test here; otherwise the game would simply find no file at
            // the path.
            Assert.Equal(0, mkfifo.ExitCode);
        }
        else
        {
            File.CreateSymbolicLink(path, what switch
            {
                "link to /dev/zero" => "/dev/zero",
                "link to /proc/kmsg" => "/proc/kmsg",
                "link to nothing" => outside + " (gone)",
                _ => outside,
            });
        }
    }

    /// <summary>
    /// Starts the game and returns while it is still running; the caller has to kill it and dispose
    /// of the process.
    /// </summary>
    private static Process Start(string[] args, IDictionary<string, string?> environment)
    {
        var info = new ProcessStartInfo(Dotnet()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { TestFolders.App }.Concat(args)) info.ArgumentList.Add(a);
        foreach (var (key, value) in environment)
        {
            // A null value removes a variable inherited from the test process, so the row with
            // locking on is not affected by a setting outside the test.
            if (value == null) info.Environment.Remove(key);
            else info.Environment[key] = value;
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the game");
        // The output is discarded, but it has to be read: once a redirected pipe is full, the game
        // would block on its next write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Prefers the host named by the environment when that file exists, and otherwise leaves it to
    /// PATH to find "dotnet".
    /// </summary>
    private static string Dotnet() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>
    /// Inside single quotes the shell takes everything literally except the quote itself, which is
    /// closed, escaped and reopened: it's becomes 'it'\''s'.
    /// </summary>
    private static string Quote(string s) => "'" + s.Replace("'", "'\\''", StringComparison.Ordinal) + "'";
}
