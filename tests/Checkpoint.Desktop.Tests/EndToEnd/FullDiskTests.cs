/*
 * Checks what the analytics file and the crash report look like after a write the disk has no room
 * for. A test mounts a SmallDisk, writes what has to survive, calls Fill and then provokes the
 * failing write; the analytics test goes on to call Free and sends again. Mount gives null with a
 * reason where no such disk can be had, and the test is then skipped.
 */
using System.Diagnostics;
using System.Text.Json;
using Checkpoint.Desktop.Hosting;
using Checkpoint.Desktop.Services;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Tests.EndToEnd;

/// <summary>Writes that meet a full disk: a small file system of the test's own, filled to its last byte.</summary>
public class FullDiskTests
{
    [Fact]
    public void An_append_the_full_disk_cuts_short_is_cut_back_to_whole_lines_and_the_records_go_again_whole()
    {
        using var disk = SmallDisk.Mount(out var problem);
        if (disk == null) Assert.Skip(problem);
        var path = Path.Combine(disk.Path, DesktopServices.AnalyticsFileName);
        var log = new MemoryLog();
        var sdk = new JsonlAnalyticsSdk(path, log);
        sdk.ReportEvent("level_start", new EventParameters().Add("level", 1));
        sdk.SendEventsBuffer();
        var before = File.ReadAllBytes(path);
        // Filled only after the first send: the file then owns a partly used block, so the next
        // append gets some bytes in before it fails instead of being refused outright.
        disk.Fill();

        // more than the rest of the file's last block, in characters of two bytes: the disk fills mid-character
        for (int i = 0; i < 300; i++) sdk.ReportEvent("video_ads_watch", new EventParameters().Add("placement", "Двойной бонус").Add("n", i));
        sdk.SendEventsBuffer();

        Assert.Contains("cannot be written", Assert.Single(log.Lines));
        Assert.Equal(before, File.ReadAllBytes(path));

        disk.Free();
        sdk.SendEventsBuffer();
        var lines = File.ReadAllLines(path);
        // One event from before the disk filled plus the 300 kept back by the failed send; a lost
        // or repeated record would change the count.
        Assert.Equal(301, lines.Length);
        Assert.All(lines, line => JsonDocument.Parse(line).Dispose());
    }

    [Fact]
    public void A_crash_report_the_full_disk_cannot_take_leaves_no_empty_file()
    {
        using var disk = SmallDisk.Mount(out var problem);
        if (disk == null) Assert.Skip(problem);
        using var elsewhere = new TempFolder();
        // The log lies off the full disk, so its lines can be read and only the report's own write
        // fails.
        var gameLog = elsewhere.File("game.log");
        File.WriteAllLines(gameLog, Enumerable.Range(0, 200).Select(i => $"12:00:00.000 line {i} of a run that goes on for a while"));
        disk.Fill();
        var log = new MemoryLog();

        var report = CrashReport.Write(disk.Path, new InvalidOperationException("a fault"), gameLog, log);

        Assert.Null(report);
        Assert.StartsWith("checkpoint: could not write the crash report ", Assert.Single(log.Lines));
        Assert.Empty(Directory.GetFiles(disk.Path, "crash-*"));
    }
}

/// <summary>A tmpfs of 64 KiB mounted over a fresh temporary folder (root only), which <see cref="Fill"/> fills to the last byte.</summary>
internal sealed class SmallDisk : IDisposable
{
    private readonly TempFolder folder;

    private SmallDisk(TempFolder folder) => this.folder = folder;

    public string Path => folder.Path;

    private string Filler => folder.File("filler");

    /// <summary>A mounted disk, or null with the reason there is none.</summary>
    public static SmallDisk? Mount(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux()) return Fail("a small disk is mounted the Linux way (tmpfs)", out problem);
        if (Environment.UserName != "root") return Fail("only root may mount a small file system to fill; a full disk cannot be had otherwise", out problem);
        var folder = new TempFolder();
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", folder.Path);
        // On success the SmallDisk owns the folder and removes it; after a refused mount the next
        // line does.
        if (code == 0) return new SmallDisk(folder);
        folder.Dispose();
        return Fail($"mount refused a tmpfs here ({output.Trim()})", out problem);
    }

    /// <summary>Writes a file until the disk takes no more, down to the last byte.</summary>
    public void Fill()
    {
        // With no buffer, a write reaches the disk at once and its IOException is thrown inside
        // the try below. CreateNew lets Fill run again only after Free.
        using var filler = new FileStream(Filler, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        // Blocks of 4096 bytes go quickly; single bytes then take a remainder too small for
        // another block.
        foreach (int size in new[] { 4096, 1 })
        {
            var chunk = new byte[size];
            try
            {
                while (true) filler.Write(chunk);
            }
            catch (IOException)
            {
                // full
            }
        }
    }

    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        // A folder cannot be deleted while something is mounted on it, so the unmount comes first.
        Run("umount", Path);
        folder.Dispose();
    }

    private static (int Code, string Output) Run(string tool, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            var output = process.StandardError.ReadToEnd() + process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // The tool could not be started: with -1 Mount reports the message as a skip reason
            // rather than throwing.
            return (-1, e.Message);
        }
    }

    private static SmallDisk? Fail(string why, out string problem)
    {
        problem = why;
        return null;
    }
}
