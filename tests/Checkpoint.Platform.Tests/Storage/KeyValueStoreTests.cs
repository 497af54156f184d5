using System.Text;

namespace Checkpoint.Platform.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "checkpoint-store-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog log = new();

    private string Primary => Path.Combine(dir, "prefs.json");

    private string Backup => Primary + ".bak";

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
            store.SetFloat("odd", float.NaN);
            store.SetFloat("far", float.NegativeInfinity);
            store.SetInt("gone", 1);
            store.FrameEnded();
            Assert.True(WaitFor(() => store.IsSaved));
            store.SetInt("level", 4);
            store.DeleteKey("gone");
        }

        using (var store = KeyValueStore.Open(dir, log))
        {
            Assert.Equal((4, 0.1f, false), (store.GetInt("level"), store.GetFloat("volume"), store.HasKey("gone")));
            Assert.True(float.IsNaN(store.GetFloat("odd")));
            Assert.Equal(float.NegativeInfinity, store.GetFloat("far"));
            Assert.Equal(7, store.GetInt("missing", 7));
        }
        var saved = KeyValueStore.TryRead(Primary, out _)!;
        Assert.False(saved["level"].IsFloat);
        Assert.True(saved["volume"].IsFloat);
        Assert.Equal(3, KeyValueStore.TryRead(Backup, out _)!["level"].Int);
        Assert.Empty(log.Lines);
        Assert.False(File.Exists(Primary + ".tmp"));
    }

    public static TheoryData<string, Func<byte[], byte[]>> DamagedFiles => new()
    {
        { "garbage", _ => Encoding.UTF8.GetBytes("\u0001\u0002 not json at all") },
        { "empty", _ => [] },
        { "truncated", good => good[..(good.Length / 2)] },
        { "edited by hand", good => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("\"level\": 2", "\"level\": 99")) },
        { "other version", good => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("\"version\": 1", "\"version\": 7")) },
    };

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
        Assert.False(File.Exists(Primary + ".tmp"));
        Assert.Contains("No space left on device", Assert.Single(log.Lines));
        Assert.Equal(400, store.GetInt("coins"));

        store.WriteTempFile = realWrite;
        store.FrameEnded();
        Assert.True(WaitFor(() => store.IsSaved));
        Assert.Equal(400, KeyValueStore.TryRead(Primary, out _)!["coins"].Int);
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
            while (store.WriteCount < 200 && DateTime.UtcNow < until)
            {
                i++;
                store.SetInt("coins", i);
                store.SetFloat("time", i * 0.5f);
                store.FrameEnded();
            }
            Volatile.Write(ref done, true);
            reader.Join();
            Assert.Equal(0, torn);
            last = i;
        }

        using var reopened = KeyValueStore.Open(dir, log);
        Assert.Equal((last, last * 0.5f), (reopened.GetInt("coins"), reopened.GetFloat("time")));
    }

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
