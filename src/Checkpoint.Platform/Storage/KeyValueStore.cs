using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Checkpoint.Platform;

/// <summary>
/// The player's saved data: integers and floats in prefs.json in the data folder, with a format version and a
/// checksum. A set changes memory at once; a background writer replaces the file (a temporary file in the same
/// folder flushed to the disk, then renamed over the old one, whose copy stays as prefs.json.bak), latest state
/// first, at most once per frame (<see cref="FrameEnded"/>), and <see cref="Flush"/> or <see cref="Dispose"/>
/// writes what is left on quit. At no moment is prefs.json a torn file: a kill, a power loss or a full disk leaves
/// the last good one. Every write makes its own temporary file (a new name, created only if nothing has that
/// name), so two writers never share one and nothing is written through a link. On open: prefs.json if its
/// checksum holds and its values are sound, else prefs.json.bak, else defaults; a file that fails is moved aside
/// (NAME.corrupt-TIMESTAMP) and logged, never overwritten; so is one larger than <see cref="MaxFileBytes"/>. A save
/// that is not a regular file (a folder, a FIFO, a device, a link to nothing) stops the open with an
/// <see cref="IOException"/>: it is never read. So does one whose read does not end within
/// <see cref="BoundedFile.OwnFileTimeLimit"/>.
/// </summary>
public sealed class KeyValueStore : IKeyValueStore, IDisposable
{
    /// <summary>The file in the data folder.</summary>
    public const string FileName = "prefs.json";
    /// <summary>The "version" the file is written with.</summary>
    public const int FormatVersion = 1;

    private readonly object gate = new();
    private readonly object writeGate = new();
    private readonly Dictionary<string, Entry> values;
    private readonly ILog log;
    private readonly Thread writer;
    private readonly AutoResetEvent wake = new(false);
    // reports waiting for the changes made before them, oldest first, with the count of changes each waits for
    private readonly object reportGate = new();
    private readonly Queue<(long Changes, Action Report)> reports = new();
    private long changes;
    private long written;
    private long signalled;
    private bool framed;
    private volatile bool stopping;
    private bool disposed;
    private volatile bool failing;

    private KeyValueStore(string dataDir, ILog log, Dictionary<string, Entry> values)
    {
        DataDirectory = dataDir;
        this.log = log;
        this.values = values;
        writer = new Thread(WriterLoop) { IsBackground = true, Name = "prefs writer" };
        writer.Start();
    }

    /// <summary>Opens (or creates) the store of <paramref name="dataDir"/>; a folder that cannot be written is an <see cref="IOException"/> naming it.</summary>
    public static KeyValueStore Open(string dataDir, ILog log)
    {
        dataDir = Path.GetFullPath(dataDir);
        CheckWritable(dataDir);
        var primary = Path.Combine(dataDir, FileName);
        foreach (var path in new[] { primary, primary + ".bak" })
        {
            if (FileKind.NotRegular(path, followLink: true) is { } kind)
            {
                throw new IOException($"{path} is {kind}, not a saved file; move it out of the data folder");
            }
            // a save the game may not read is the player's to fix, not damage to move aside
            if (File.Exists(path) && CannotOpen(path) is { } why) throw new IOException($"{path} cannot be read ({why}); the game needs to read and replace it");
        }
        RemoveLeftTemporaries(dataDir);
        Dictionary<string, Entry> values;
        try
        {
            values = Recover(dataDir, log);
        }
        catch (TimeoutException e)
        {
            // a save that does not answer may still be a good one: starting from the defaults would write over it
            throw new IOException($"{e.Message}; the game needs to read and replace it", e);
        }
        return new KeyValueStore(dataDir, log, values);
    }

    /// <summary>The data folder.</summary>
    public string DataDirectory { get; }

    /// <summary>The file the store reads first and writes.</summary>
    public string PrimaryPath => Path.Combine(DataDirectory, FileName);

    /// <summary>The copy of the file before its last write, read when the file is missing or damaged.</summary>
    public string BackupPath => PrimaryPath + ".bak";

    /// <summary>Temporary files are named prefs.json.tmp-UNIQUE; one left by a kill is removed at the next open.</summary>
    private const string TempPrefix = FileName + ".tmp-";

    /// <summary>The largest prefs file read: the game's few keys take a few hundred bytes; a larger file counts as damaged.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>The largest magnitude a stored float may have; beyond it (or not finite) the file counts as damaged.</summary>
    public const float MaxFloatMagnitude = 1e9f;

    /// <summary>Creates the temporary file (it must not exist) and flushes it to the disk; tests replace it to inject a failure.</summary>
    internal Action<string, byte[]> WriteTempFile { get; set; } = WriteDurably;

    /// <summary>Number of files written so far.</summary>
    internal int WriteCount { get; private set; }

    /// <summary>True while every change is on disk.</summary>
    public bool IsSaved
    {
        get { lock (gate) return written == changes; }
    }

    // ---- values ----

    /// <inheritdoc/>
    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var e) ? (e.IsFloat ? (int)e.Float : e.Int) : defaultValue;
    }

    /// <inheritdoc/>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var e) ? (e.IsFloat ? e.Float : e.Int) : defaultValue;
    }

    /// <summary>Every value as it stands, keys in ordinal order, split into the ints and the floats (a recording keeps the save it started from).</summary>
    public (SortedDictionary<string, int> Ints, SortedDictionary<string, float> Floats) Snapshot()
    {
        var ints = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var floats = new SortedDictionary<string, float>(StringComparer.Ordinal);
        lock (gate)
        {
            foreach (var (key, e) in values)
            {
                if (e.IsFloat) floats[key] = e.Float;
                else ints[key] = e.Int;
            }
        }
        return (ints, floats);
    }

    /// <inheritdoc/>
    public void SetInt(string key, int value) => Set(key, new Entry(false, value, 0f));

    /// <summary>Stores a float; one that is not finite or beyond <see cref="MaxFloatMagnitude"/> is refused, since a file holding it would count as damaged.</summary>
    public void SetFloat(string key, float value)
    {
        if (!IsSound(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"\"{key}\" must be a finite number from -{MaxFloatMagnitude:0} to {MaxFloatMagnitude:0}");
        Set(key, new Entry(true, 0, value));
    }

    private static bool IsSound(double value) => double.IsFinite(value) && Math.Abs(value) <= MaxFloatMagnitude;

    /// <inheritdoc/>
    public void DeleteKey(string key)
    {
        lock (gate)
        {
            if (values.Remove(key)) changes++;
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old.Equals(entry)) return;
            values[key] = entry;
            changes++;
        }
    }

    // ---- writing ----

    /// <summary>Asks for a write: at the end of this frame when the host reports frames, else at once (in the background).</summary>
    public void Save()
    {
        if (!Volatile.Read(ref framed)) RequestWrite();
    }

    /// <summary>The engine holding the store calls this at the end of every frame: the changes of the frame go to the writer.</summary>
    public void FrameEnded()
    {
        Volatile.Write(ref framed, true);
        RequestWrite();
    }

    private void RequestWrite()
    {
        if (disposed) return;
        // changes are made on the game's thread, which calls this too: nothing new since the last signal, no lock
        if (Volatile.Read(ref changes) == signalled && !failing) return;
        bool wanted;
        lock (gate)
        {
            // the writer takes the latest state once it wakes, so changes it was already woken for need no second
            // signal (a write takes milliseconds, hundreds of headless frames); after a failed write every frame tries again
            wanted = written != changes && (changes != signalled || failing);
            if (wanted) signalled = changes;
        }
        if (wanted) wake.Set();
    }

    /// <inheritdoc/>
    public void SaveNow()
    {
        // a line the write itself logs (a failure) comes from inside the write, and goes out at once
        if (Monitor.IsEntered(writeGate)) return;
        // a write under way is waited for; what changed since it began is written here
        MakeReports(WriteLatest());
    }

    /// <inheritdoc/>
    public void AfterSave(Action report)
    {
        ArgumentNullException.ThrowIfNull(report);
        lock (reportGate)
        {
            long now;
            bool saved;
            lock (gate)
            {
                now = changes;
                saved = written == changes;
            }
            // reports still waiting go first, even once the disk has caught up with them
            if (reports.Count == 0 && (saved || disposed))
            {
                Make(report);
                return;
            }
            // the writer makes it after the write that takes these changes to the disk: the end of this frame's, or the quit's
            reports.Enqueue((now, report));
        }
    }

    /// <summary>Writes every change now, on the calling thread (quit); false when the file could not be written (logged).</summary>
    public bool Flush()
    {
        MakeReports(WriteLatest());
        return IsSaved;
    }

    /// <summary>
    /// Makes the waiting reports whose changes <paramref name="tried"/> covers: the ones on the disk now, or, when
    /// that write failed (a full disk), the ones it was for, which have no better moment to wait for.
    /// </summary>
    private void MakeReports(long tried)
    {
        lock (reportGate)
        {
            long done;
            lock (gate) done = Math.Max(tried, written);
            while (reports.Count > 0 && reports.Peek().Changes <= done)
            {
                Make(reports.Dequeue().Report);
            }
        }
    }

    private void Make(Action report)
    {
        try
        {
            report();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // on the writer's thread a fault would end the process: the report is lost, the save and the game go on
            log.Error($"a report after a save failed: {e}");
        }
    }

    /// <summary>Stops the writer and flushes what is left.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        stopping = true;
        wake.Set();
        writer.Join();
        Flush();
        wake.Dispose();
    }

    private void WriterLoop()
    {
        while (true)
        {
            wake.WaitOne();
            if (stopping) return;
            MakeReports(WriteLatest());
        }
    }

    /// <summary>Writes the latest state if the disk does not hold it; the count of changes the write was for (or the disk already held).</summary>
    private long WriteLatest()
    {
        lock (writeGate)
        {
            long version;
            KeyValuePair<string, Entry>[] snapshot;
            lock (gate)
            {
                if (written == changes) return written;
                version = changes;
                snapshot = values.ToArray();
            }
            var temp = Path.Combine(DataDirectory, TempPrefix + Guid.NewGuid().ToString("N"));
            try
            {
                WriteTempFile(temp, Serialize(snapshot));
                if (File.Exists(PrimaryPath)) File.Replace(temp, PrimaryPath, BackupPath, ignoreMetadataErrors: true);
                else File.Move(temp, PrimaryPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(temp);
                if (!failing) log.Error($"could not save {PrimaryPath}: {e.Message}; the last saved copy is kept");
                failing = true;
                return version;
            }
            if (failing) log.Info($"{FileName} saved again");
            failing = false;
            WriteCount++;
            lock (gate) written = Math.Max(written, version);
            return version;
        }
    }

    private static void WriteDurably(string path, byte[] bytes)
    {
        // CreateNew: whatever already has the name (a link included) makes the write fail instead of being written through
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(true);
    }

    // ---- the file ----

    internal static byte[] Serialize(IEnumerable<KeyValuePair<string, Entry>> entries)
    {
        var sorted = entries.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();
        var data = new MemoryStream();
        using (var w = new Utf8JsonWriter(data, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (key, e) in sorted)
            {
                if (!e.IsFloat) w.WriteNumber(key, e.Int);
            }
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (key, e) in sorted)
            {
                if (e.IsFloat) w.WriteNumber(key, e.Float);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        var dataText = Encoding.UTF8.GetString(data.ToArray());
        var text = $"{{\n  \"version\": {FormatVersion},\n  \"checksum\": \"sha256:{Checksum(dataText)}\",\n  \"data\": {dataText}\n}}\n";
        return Encoding.UTF8.GetBytes(text);
    }

    private static string Checksum(string dataText) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(dataText)));

    /// <summary>The values of a prefs file, or the reason it is not a sound one.</summary>
    internal static Dictionary<string, Entry>? TryRead(string path, out string problem)
    {
        problem = "";
        try
        {
            byte[] bytes;
            try
            {
                bytes = BoundedFile.ReadAllBytes(path, MaxFileBytes, BoundedFile.OwnFileTimeLimit);
            }
            catch (TimeoutException e)
            {
                throw new TimeoutException($"{path} cannot be read ({e.Message})", e);
            }
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Bad("not a prefs file", out problem);
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || version.GetInt32() != FormatVersion)
            {
                return Bad($"unknown format version (expected {FormatVersion})", out problem);
            }
            if (!root.TryGetProperty("checksum", out var sum) || sum.ValueKind != JsonValueKind.String || !root.TryGetProperty("data", out var data))
            {
                return Bad("no checksum or data", out problem);
            }
            if (sum.GetString() != "sha256:" + Checksum(data.GetRawText())) return Bad("checksum mismatch", out problem);
            var result = new Dictionary<string, Entry>(StringComparer.Ordinal);
            foreach (var p in data.GetProperty("ints").EnumerateObject()) result[p.Name] = new Entry(false, p.Value.GetInt32(), 0f);
            foreach (var p in data.GetProperty("floats").EnumerateObject())
            {
                // files of older builds wrote a value that was not finite as a string ("NaN"); it is refused below
                double f = p.Value.ValueKind == JsonValueKind.String
                    ? double.Parse(p.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                    : p.Value.GetDouble();
                // a checksum proves the file is whole, not that its numbers are: no balance of the game comes near this
                if (!IsSound(f))
                {
                    return Bad($"\"{p.Name}\" is {f.ToString(CultureInfo.InvariantCulture)}, not a number from -{MaxFloatMagnitude:0} to {MaxFloatMagnitude:0}", out problem);
                }
                result[p.Name] = new Entry(true, 0, (float)f);
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or OverflowException)
        {
            return Bad($"unreadable ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")})", out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Bad($"cannot be read ({e.Message})", out problem);
        }
    }

    private static Dictionary<string, Entry>? Bad(string why, out string problem)
    {
        problem = why;
        return null;
    }

    private static Dictionary<string, Entry> Recover(string dataDir, ILog log)
    {
        var primary = Path.Combine(dataDir, FileName);
        var backup = primary + ".bak";
        var notes = new List<string>();
        foreach (var path in new[] { primary, backup })
        {
            if (!File.Exists(path))
            {
                if (path == primary && File.Exists(backup)) notes.Add($"{FileName} is missing");
                continue;
            }
            var values = TryRead(path, out var problem);
            if (values != null)
            {
                if (notes.Count > 0) log.Warning($"{string.Join("; ", notes)}; loaded {Path.GetFileName(path)}");
                return values;
            }
            notes.Add($"{Path.GetFileName(path)} is damaged ({problem}), {MoveAside(path)}");
        }
        if (notes.Count > 0) log.Error($"{string.Join("; ", notes)}; starting with defaults");
        return new Dictionary<string, Entry>(StringComparer.Ordinal);
    }

    /// <summary>Renames a damaged file out of the way (never copies it); what became of it, for the log.</summary>
    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (int i = 1; File.Exists(target); i++) target = $"{path}.corrupt-{stamp}-{i}";
        try
        {
            File.Move(path, target);
            return $"moved aside to {Path.GetFileName(target)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // an immutable file or a locked folder: left where it is, the next good save replaces it if it can.
            // A move that fell back to copying may have left a copy: one at every start would pile up.
            if (File.Exists(path)) TryDelete(target);
            return $"left in place (it cannot be moved: {e.Message.TrimEnd('.')})";
        }
    }

    private static string? CannotOpen(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message.TrimEnd('.');
        }
    }

    private static void RemoveLeftTemporaries(string dataDir)
    {
        try
        {
            foreach (var path in Directory.EnumerateFiles(dataDir, TempPrefix + "*"))
            {
                if (FileKind.Of(path) == FileKindOf.Regular) TryDelete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Creates the folder if need be and a file in it (then removes it), as every save does; an
    /// <see cref="IOException"/> naming the folder when it cannot. The file is a new name of its own, created only
    /// if nothing has that name, so nothing planted in the folder is ever written through.
    /// </summary>
    public static void CheckWritable(string dataDir)
    {
        // a temporary's name: one left by a kill in between is removed with the others at the next open
        var probe = Path.Combine(dataDir, TempPrefix + "probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dataDir);
            new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None).Dispose();
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the probe's own name says nothing to the player; what the system answered does
            var why = e is UnauthorizedAccessException ? "permission denied" : e.Message.Replace(probe, "it", StringComparison.Ordinal).TrimEnd('.');
            throw new IOException($"the data folder '{dataDir}' cannot be written (no new file can be made in it: {why})", e);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    internal readonly record struct Entry(bool IsFloat, int Int, float Float);
}
