/*
 * Runs KeyValueStore against real files in a temporary folder and checks what survives restarts,
 * damage, failed writes and concurrent reading. xUnit builds a new instance for each test and
 * theory row, so the folder and the log are not shared between cases. A typical test plants files
 * or opens a store, changes values, lets FrameEnded, Flush or disposal bring them to the disk,
 * then judges the result through a reopened store, TryRead on the raw files, or the lines in the
 * log. Tests that need a slow or failing disk replace the store's WriteTempFile delegate after
 * opening and wrap or restore the real one.
 */
using System.Text;

namespace Checkpoint.Platform.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. Tests that plant files must create the folder before opening the
    /// store; the others leave that to Open.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "checkpoint-store-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog log = new();

    private string Primary => Path.Combine(dir, "prefs.json");

    private string Backup => Primary + ".bak";

    /// <summary>
    /// A test skipped before it made the folder still ends cleanly, because
    /// DirectoryNotFoundException is an IOException.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Polls every 5 ms for up to 10 seconds and returns false on time-out instead of throwing, so
    /// callers must assert the result. The condition is tested before the clock, so one that
    /// already holds costs no sleep. It runs repeatedly and should have no side effects.
    /// </summary>
    private static bool WaitFor(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    /// <summary>
    /// Builds the file with the store's own serializer, so version, checksum and layout are valid
    /// and any later damage is the only thing wrong with it. The entry is an int: the flag is false
    /// and the float slot is unused.
    /// </summary>
    private void WriteGood(string path, int level)
    {
        var bytes = KeyValueStore.Serialize([new("level", new KeyValueStore.Entry(false, level, 0f))]);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, bytes);
    }

    [Fact]
    public void Values_survive_a_restart_with_their_types_and_the_previous_file_is_kept_as_backup()
    {
        using (var store = KeyValueStore.Open(dir, log))
        {
            store.SetInt("level", 3);
            store.SetFloat("volume", 0.1f);
            store.SetInt("gone", 1);
            store.FrameEnded();
            // Waiting here forces level 3 into a file of its own. Without it the writer could take
            // level 4 straight away, and the backup checked below would not hold 3.
            Assert.True(WaitFor(() => store.IsSaved));
            // No FrameEnded follows these two changes, so only the disposal at the end of the
            // block can bring them to the disk. That second write turns the level 3 file into the
            // backup.
            store.SetInt("level", 4);
            store.DeleteKey("gone");
        }

        using (var store = KeyValueStore.Open(dir, log))
        {
            Assert.Equal((4, 0.1f, false), (store.GetInt("level"), store.GetFloat("volume"), store.HasKey("gone")));
            Assert.Equal(7, store.GetInt("missing", 7));
        }
        var saved = KeyValueStore.TryRead(Primary, out _)!;
        Assert.False(saved["level"].IsFloat);
        Assert.True(saved["volume"].IsFloat);
        Assert.Equal(3, KeyValueStore.TryRead(Backup, out _)!["level"].Int);
        Assert.Empty(log.Lines);
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.tmp*"));
    }

    /// <summary>
    /// Each row turns the bytes of a good file holding level 2 into a damaged one. The two Replace
    /// rows depend on the serializer's exact spacing: if it changed, nothing would be replaced, the
    /// file would stay good and the test would load 2 instead of 1. The hand edit leaves the
    /// checksum of level 2 over data saying 99. In the number rows, 1e39 is above the largest
    /// float, about 3.4e38, while 2e9 fits a float but lies outside the range the store accepts.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> DamagedFiles => new()
    {
        { "garbage", _ => Encoding.UTF8.GetBytes("\u0001\u0002 not json at all") },
        { "empty", _ => [] },
        { "truncated", good => good[..(good.Length / 2)] },
        { "edited by hand", good => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("\"level\": 2", "\"level\": 99")) },
        { "other version", good => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("\"version\": 1", "\"version\": 7")) },
        // whole files with a good checksum, holding numbers the game never stores
        { "money beyond a float", _ => WithFloat("1e39") },
        { "money not a number", _ => WithFloat("\"NaN\"") },
        { "money infinite", _ => WithFloat("\"-Infinity\"") },
        { "money absurd", _ => WithFloat("2e9") },
        // a good file padded past any save the game writes: never read whole
        { "larger than any save", good => [.. good, .. Enumerable.Repeat((byte)' ', KeyValueStore.MaxFileBytes)] },
    };

    /// <summary>A prefs file with level 2 and a "money" float written as <paramref name="json"/>, its checksum made to fit.</summary>
    private static byte[] WithFloat(string json)
    {
        // The hash covers exactly this text, spaces and line breaks included, and the same string
        // is then embedded after "data". If the two differed, the rows would be rejected for their
        // checksum and would no longer prove that the number itself is checked.
        var data = $"{{\n    \"ints\": {{\n      \"level\": 2\n    }},\n    \"floats\": {{\n      \"money\": {json}\n    }}\n  }}";
        var sum = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(data)));
        return Encoding.UTF8.GetBytes($"{{\n  \"version\": 1,\n  \"checksum\": \"sha256:{sum}\",\n  \"data\": {data}\n}}\n");
    }

    [Fact]
    public void A_float_the_file_could_not_hold_back_is_refused_and_the_bound_itself_is_stored()
    {
        using (var store = KeyValueStore.Open(dir, log))
        {
            foreach (var bad in new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity, 2e9f })
            {
                Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("money", bad));
            }
            // A refused SetFloat must leave no trace, not even a key with a default value.
            Assert.False(store.HasKey("money"));
            // The limit is inclusive, and the negative end shows that the magnitude is what
            // counts. The value is written at disposal and must come back exactly.
            store.SetFloat("money", -KeyValueStore.MaxFloatMagnitude);
        }
        using var reopened = KeyValueStore.Open(dir, log);
        Assert.Equal(-KeyValueStore.MaxFloatMagnitude, reopened.GetFloat("money"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The first word is the name of the file to plant and the ending picks its kind, so
    /// "prefs.json.bak FIFO" puts a pipe where the backup belongs. A row with neither the folder
    /// nor the FIFO ending becomes a link to /dev/zero.
    /// </summary>
    public static TheoryData<string> NotRegularSaves => new() { "prefs.json folder", "prefs.json FIFO", "prefs.json link to /dev/zero", "prefs.json.bak FIFO" };

    [Theory]
    [MemberData(nameof(NotRegularSaves))]
    public void A_save_that_is_no_regular_file_stops_the_open_without_reading_it(string what)
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("FIFOs and /dev/zero are made the Linux way");
        Directory.CreateDirectory(dir);
        var name = what.Split(' ')[0];
        var path = Path.Combine(dir, name);
        if (what.EndsWith("folder", StringComparison.Ordinal)) Directory.CreateDirectory(path);
        else if (what.EndsWith("FIFO", StringComparison.Ordinal)) MakeFifo(path);
        else File.CreateSymbolicLink(path, "/dev/zero");

        // a FIFO read would wait here for ever; the test run's time-out is the hang detector
        var e = Assert.Throws<IOException>(() => KeyValueStore.Open(dir, log));
        Assert.StartsWith(path + " is a ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // The open stops with an error here, so unlike a damaged regular file the odd entry must
        // not be moved aside.
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
    }

    [Fact]
    public void Each_write_has_a_temporary_file_of_its_own_and_one_left_by_a_kill_is_removed()
    {
        Directory.CreateDirectory(dir);
        var left = Path.Combine(dir, "prefs.json.tmp-left-by-a-kill");
        File.WriteAllText(left, "half a fi");
        var outside = Path.Combine(dir, "outside.txt");
        File.WriteAllText(outside, "not the game's");
        // the name older builds used for every write, now a link: never written through
        File.CreateSymbolicLink(Path.Combine(dir, "prefs.json.tmp"), outside);
        var names = new List<string>();
        using (var store = KeyValueStore.Open(dir, log))
        {
            Assert.False(File.Exists(left));
            // The real writer is kept and called from the wrapper, so the files are still written
            // while their temporary paths are recorded.
            var write = store.WriteTempFile;
            store.WriteTempFile = (path, bytes) =>
            {
                names.Add(path);
                write(path, bytes);
            };
            for (int i = 1; i <= 3; i++)
            {
                store.SetInt("level", i);
                Assert.True(store.Flush());
            }
        }
        // Three changes, each flushed, give three writes and three different names. The dash in
        // the prefix checked next rules out the bare prefs.json.tmp, which is the planted link.
        Assert.Equal(3, names.Distinct().Count());
        Assert.All(names, n => Assert.StartsWith(Primary + ".tmp-", n));
        Assert.Equal("not the game's", File.ReadAllText(outside));
        Assert.Equal(3, KeyValueStore.TryRead(Primary, out _)!["level"].Int);
    }

    /// <summary>
    /// The immutable flag stops even root from renaming the file, which plain permissions would
    /// not. Both files must be in place before the flag is set, and the conditions are ordered so
    /// that chattr runs only on Linux as root.
    /// </summary>
    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_left_in_place_and_never_copied()
    {
        WriteGood(Backup, 1);
        File.WriteAllText(Primary, "garbage");
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !Run("chattr", "+i", Primary))
        {
            Assert.Skip("an immutable file needs chattr and root");
        }
        try
        {
            // The second start meets the same damaged file again and must behave like the first:
            // load level 1 from the backup, log one line and add no copy. Each start has its own
            // log so that Assert.Single counts that start alone.
            for (int start = 0; start < 2; start++)
            {
                var startLog = new MemoryLog();
                using var store = KeyValueStore.Open(dir, startLog);
                Assert.Equal(1, store.GetInt("level"));
                var line = Assert.Single(startLog.Lines);
                Assert.Contains("prefs.json is damaged", line);
                Assert.Contains("left in place", line);
            }
            Assert.Empty(Directory.GetFiles(dir, "*.corrupt-*"));
        }
        finally
        {
            // While the flag is set the file cannot be deleted, so it has to be cleared before
            // Dispose removes the folder, even when an assertion failed.
            Run("chattr", "-i", Primary);
        }
    }

    /// <summary>
    /// Gives false both when the tool exits with an error and when it cannot be started, which
    /// Process.Start reports as Win32Exception. The caller can then skip the test instead of
    /// failing it.
    /// </summary>
    private static bool Run(string tool, params string[] args)
    {
        try
        {
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(tool, args) { RedirectStandardError = true });
            process!.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    internal static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// The levels tell which file was loaded: 1 comes from the backup, 2 or 99 from the damaged
    /// primary. The file set aside must equal the spoiled bytes exactly, so nothing of the player's
    /// data is lost, and one log line reports both the damage and the source used.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_primary_is_moved_aside_and_the_backup_is_loaded(string damage, Func<byte[], byte[]> spoil)
    {
        _ = damage; // names the row
        WriteGood(Backup, 1);
        WriteGood(Primary, 2);
        var spoiled = spoil(File.ReadAllBytes(Primary));
        File.WriteAllBytes(Primary, spoiled);

        using var store = KeyValueStore.Open(dir, log);

        Assert.Equal(1, store.GetInt("level"));
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Equal(spoiled, File.ReadAllBytes(aside));
        var line = Assert.Single(log.Lines);
        Assert.Contains("prefs.json is damaged", line);
        Assert.Contains("loaded prefs.json.bak", line);
    }

    [Fact]
    public void With_both_files_damaged_the_store_starts_from_defaults_and_keeps_both_aside()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Primary, "{ \"version\": 1, \"chec");
        File.WriteAllText(Backup, "garbage");

        using (var store = KeyValueStore.Open(dir, log))
        {
            Assert.False(store.HasKey("level"));
            store.SetInt("level", 5);
        }

        // This pattern does not match the backup's copy, whose name has ".bak" before ".corrupt-",
        // so each of the two files is counted separately.
        Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Equal("garbage", File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "prefs.json.bak.corrupt-*"))));
        Assert.EndsWith("starting with defaults", Assert.Single(log.Lines));
        using var reopened = KeyValueStore.Open(dir, log);
        Assert.Equal(5, reopened.GetInt("level"));
    }

    [Fact]
    public void A_failed_write_keeps_the_last_good_file_and_a_later_write_catches_up()
    {
        using var store = KeyValueStore.Open(dir, log);
        store.SetInt("coins", 100);
        Assert.True(store.Flush());
        var good = File.ReadAllBytes(Primary);

        var realWrite = store.WriteTempFile;
        // Leaves half a temporary file behind before throwing, as a full disk would. This makes
        // the later check for leftover prefs.json.tmp files meaningful.
        store.WriteTempFile = (path, bytes) =>
        {
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
            throw new IOException("No space left on device");
        };
        store.SetInt("coins", 300);
        Assert.False(store.Flush());
        store.SetInt("coins", 400);
        Assert.False(store.Flush());

        Assert.Equal(good, File.ReadAllBytes(Primary));
        Assert.Empty(Directory.GetFiles(dir, "prefs.json.tmp*"));
        // Two writes failed but only one line is expected, so a disk that stays full does not
        // flood the log.
        Assert.Contains("No space left on device", Assert.Single(log.Lines));
        Assert.Equal(400, store.GetInt("coins"));

        store.WriteTempFile = realWrite;
        // No value is set after the failures. The store must still regard 400 as unsaved for this
        // call to lead to a write.
        store.FrameEnded();
        Assert.True(WaitFor(() => store.IsSaved));
        Assert.Equal(400, KeyValueStore.TryRead(Primary, out _)!["coins"].Int);
    }

    [Fact]
    public void Lines_and_records_go_out_in_order_only_once_the_changes_made_before_them_are_on_the_disk_and_the_game_never_waits()
    {
        using var store = KeyValueStore.Open(dir, log);
        var realWrite = store.WriteTempFile;
        // a slow disk: the writer is held inside its write until the test lets it go on
        using var disk = new ManualResetEventSlim(false);
        using var writing = new ManualResetEventSlim(false);
        store.WriteTempFile = (path, bytes) =>
        {
            writing.Set();
            disk.Wait();
            realWrite(path, bytes);
        };
        var seen = new List<string>();
        // Reads the file at the moment a line or record goes out, so each entry in the list
        // carries proof of what was on the disk by then. With no readable file the number is
        // simply missing from the text.
        string OnDisk() => $"level {KeyValueStore.TryRead(Primary, out _)?["levelNumber"].Int} on the disk";
        var reports = new SaveFirstLog(new LineProbe(message =>
        {
            lock (seen) seen.Add($"{message} with {OnDisk()}");
        }), store);
        // a record of the level's start, queued on the store as the analytics log queues its records
        void Record(string what) => store.AfterSave(() =>
        {
            lock (seen) seen.Add($"{what} with {OnDisk()}");
        });
        string[] Seen()
        {
            lock (seen) return [.. seen];
        }

        store.SetInt("levelNumber", 2);
        store.FrameEnded();
        // the writer has taken level 2 and is on its way to the disk
        Assert.True(writing.Wait(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken));
        reports.Info("LevelStart");
        Record("record level_start 2");
        // the writer takes the latest state when it wakes: level 3 waits until it holds level 2, or a loaded
        // machine may wake it late enough to write level 3 at once
        Assert.True(WaitFor(() => writing.IsSet));
        store.SetInt("levelNumber", 3);
        // This line is queued after level 3 was set, so the held write of level 2 must not release
        // it. One write lets out the first two entries and the next write lets out this one, which
        // gives the order expected below.
        reports.Info("LevelStart");
        store.FrameEnded();

        // every call above returned while the disk still held nothing
        Assert.Empty(Seen());
        disk.Set();
        Assert.True(WaitFor(() => Seen().Length == 3), string.Join("\n", Seen()));
        Assert.Equal(["LevelStart with level 2 on the disk", "record level_start 2 with level 2 on the disk", "LevelStart with level 3 on the disk"], Seen());

        // saved already: the line goes out at once, without a write
        int writes = store.WriteCount;
        reports.Info("run ended");
        // There is no waiting before this check, so the line must have gone out before Info
        // returned.
        Assert.Equal("run ended with level 3 on the disk", Seen()[^1]);
        Assert.Equal(writes, store.WriteCount);
    }

    [Fact]
    public void Lines_waiting_for_the_disk_go_out_at_the_quit_and_after_a_write_the_full_disk_refused()
    {
        var seen = new List<string>();
        using (var store = KeyValueStore.Open(dir, log))
        {
            var reports = new SaveFirstLog(new LineProbe(message =>
            {
                lock (seen) seen.Add(message);
            }), store);
            var realWrite = store.WriteTempFile;
            store.WriteTempFile = (_, _) => throw new IOException("No space left on device");
            store.SetInt("levelNumber", 2);
            reports.Info("while the disk is full");
            // the write was tried and refused: the line has nothing better to wait for
            store.FrameEnded();
            Assert.True(WaitFor(() =>
            {
                lock (seen) return seen.Count == 1;
            }));
            store.WriteTempFile = realWrite;
            // No FrameEnded follows, so the disposal has to write level 3 and release the waiting
            // line. The list is read without its lock afterwards, which relies on the disposal
            // having finished that work.
            store.SetInt("levelNumber", 3);
            reports.Info("at the quit");
        }

        Assert.Equal(["while the disk is full", "at the quit"], seen);
        Assert.Equal(3, KeyValueStore.TryRead(Primary, out _)!["levelNumber"].Int);
    }

    /// <summary>
    /// Ignores the level and calls back on whatever thread the line is written from, so the
    /// callbacks guard their lists with a lock.
    /// </summary>
    private sealed class LineProbe(Action<string> onLine) : ILog
    {
        public void Write(LogLevel level, string message) => onLine(message);
    }

    [Fact]
    public void Under_many_sets_the_file_is_always_whole_and_the_latest_state_wins()
    {
        int last;
        using (var store = KeyValueStore.Open(dir, log))
        {
            // a file of some size, so that a write that is not atomic would be seen half done
            for (int k = 0; k < 1000; k++) store.SetFloat($"setting {k}", k);
            store.SetInt("coins", 0);
            // Puts a whole file in place before the reader starts; a null from TryRead for any
            // reason counts as torn.
            store.Flush();
            int torn = 0;
            bool done = false;
            var reader = new Thread(() =>
            {
                while (!Volatile.Read(ref done))
                {
                    if (KeyValueStore.TryRead(Primary, out _) == null) torn++;
                }
            });
            reader.Start();
            int i = 0;
            var until = DateTime.UtcNow.AddSeconds(20);
            // Frames may far outnumber writes, since the writer takes only the latest state. The
            // loop therefore counts finished writes, with 20 seconds as the limit on a slow
            // machine.
            while (store.WriteCount < 200 && DateTime.UtcNow < until)
            {
                i++;
                store.SetInt("coins", i);
                store.SetFloat("time", i * 0.5f);
                store.FrameEnded();
            }
            Volatile.Write(ref done, true);
            // Only the reader thread changes the torn count, and joining it first makes the final
            // value visible here.
            reader.Join();
            Assert.Equal(0, torn);
            // The last frame may not be on the disk yet, so the reopened store also proves that
            // disposal writes it. Both sides compute the time alike, for example 7 gives 3.5, so
            // exact equality holds.
            last = i;
        }

        using var reopened = KeyValueStore.Open(dir, log);
        Assert.Equal((last, last * 0.5f), (reopened.GetInt("coins"), reopened.GetFloat("time")));
    }

    /// <summary>
    /// A regular file stands where the parent folder should be, so creating the data folder fails
    /// for every user, root included, which a permission bit would not ensure.
    /// </summary>
    [Fact]
    public void A_data_folder_that_cannot_be_written_is_a_clear_error_when_the_store_opens()
    {
        Directory.CreateDirectory(dir);
        var blocker = Path.Combine(dir, "a-file");
        File.WriteAllText(blocker, "");

        var e = Assert.Throws<IOException>(() => KeyValueStore.Open(Path.Combine(blocker, "data"), log));
        Assert.Contains($"the data folder '{Path.Combine(blocker, "data")}' cannot be written", e.Message);
    }
}
