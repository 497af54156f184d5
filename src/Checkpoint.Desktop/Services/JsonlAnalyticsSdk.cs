using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Checkpoint.Platform;

namespace Checkpoint.Desktop.Services;

/// <summary>
/// Analytics into a file: each event is one JSON line {"name": ..., "parameters": {...}} with the parameters in
/// the order they were added. Events are buffered until <see cref="SendEventsBuffer"/>, which appends them to
/// the file. A write that fails is logged once and the events are kept for the next send.
/// </summary>
public sealed class JsonlAnalyticsSdk : IAnalyticsSdk
{
    /// <summary>At most this many unsent events are kept while the file cannot be written.</summary>
    public const int MaxBuffered = 10000;

    private readonly string path;
    private readonly ILog log;
    private readonly List<string> buffer = new();
    // sent, not yet in the file (a write that failed, a send made from the store's writer); locked by itself
    private readonly List<string> unwritten = new();
    private readonly IKeyValueStore? saveFirst;
    private int unwrittenCount;
    private bool failing;

    /// <summary>
    /// Writes the events to the file at <paramref name="path"/>, one JSON line each; problems go to <paramref name="log"/>.
    /// With <paramref name="saveFirst"/>, a record waits until that store's changes are on the disk: a level's start
    /// is never recorded while the disk still holds the level before it. The game does not wait for it: the store
    /// writes the records after its save (<see cref="IKeyValueStore.AfterSave"/>).
    /// </summary>
    public JsonlAnalyticsSdk(string path, ILog log, IKeyValueStore? saveFirst = null)
    {
        this.path = path;
        this.log = log;
        this.saveFirst = saveFirst;
    }

    /// <summary>The file the events go to.</summary>
    public string Path => path;

    /// <inheritdoc/>
    public void ReportEvent(string name, EventParameters parameters)
    {
        if (buffer.Count >= MaxBuffered) buffer.RemoveAt(0);
        buffer.Add(JsonLines.Event(name, parameters));
    }

    /// <inheritdoc/>
    public void SendEventsBuffer()
    {
        // events a failed write kept go again with the next send, new events or not
        if (buffer.Count == 0 && Volatile.Read(ref unwrittenCount) == 0) return;
        var lines = buffer.ToArray();
        buffer.Clear();
        if (saveFirst == null) Append(lines);
        else saveFirst.AfterSave(() => Append(lines));
    }

    private void Append(string[] lines)
    {
        lock (unwritten)
        {
            foreach (var line in lines)
            {
                if (unwritten.Count >= MaxBuffered) unwritten.RemoveAt(0);
                unwritten.Add(line);
            }
            if (JsonLines.TryAppend(path, unwritten, log, ref failing)) unwritten.Clear();
            Volatile.Write(ref unwrittenCount, unwritten.Count);
        }
    }
}

/// <summary>One-line JSON records appended to a file.</summary>
internal static class JsonLines
{
    private static readonly JsonWriterOptions Options = new()
    {
        // files for people to read: keep Cyrillic placements and names as they are
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Event(string name, EventParameters? parameters) =>
        Write(w =>
        {
            w.WriteString("name", name);
            if (parameters == null) return;
            w.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
            {
                switch (value)
                {
                    case int i: w.WriteNumber(key, i); break;
                    case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                    case float f: w.WriteString(key, f.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                    case bool b: w.WriteBoolean(key, b); break;
                    default: w.WriteString(key, value?.ToString() ?? ""); break;
                }
            }
            w.WriteEndObject();
        });

    public static string Record(string type, string? name = null) =>
        Write(w =>
        {
            w.WriteString("type", type);
            if (name != null) w.WriteString("name", name);
        });

    private static string Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, Options))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Appends the lines and has them flushed to the disk; false (logged once per failing stretch) when it cannot. A file
    /// that ends in a torn line (a kill in the middle of a write) gets a line end first, so the new records start on a
    /// line of their own. An append that fails part way (a full disk) is cut off again, so the file keeps only whole
    /// lines and the records go again whole with the next send. Only a regular file is written: never through a
    /// link, and a missing one is created new.
    /// </summary>
    public static bool TryAppend(string path, IReadOnlyList<string> lines, ILog log, ref bool failing)
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (FileKind.NotRegular(path, followLink: false) is { } kind) throw new IOException($"it is {kind}, not a file of records");
            // unbuffered: what a failed write left is all in the file, where it can be cut off, and nothing of it waits for a later flush
            using var file = OpenRecords(path);
            var sb = new StringBuilder();
            long start = file.Length;
            if (start > 0)
            {
                file.Seek(-1, SeekOrigin.End);
                if (file.ReadByte() != '\n') sb.Append('\n');
            }
            file.Seek(0, SeekOrigin.End);
            foreach (var line in lines) sb.Append(line).Append('\n');
            var bytes = Encoding.UTF8.GetBytes(sb.ToString());
            try
            {
                file.Write(bytes);
            }
            catch (IOException)
            {
                CutBack(file, start);
                throw;
            }
            // the lines are in the file for every reader now (a kill cannot lose them); only the wait until the disk
            // has them, milliseconds and far more on a busy disk, is left to a background thread: no frame waits for it
            DiskSync.Later(path);
            failing = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!failing) log.Error($"{path}: cannot be written ({ex.Message}); events are kept and written later");
            failing = true;
            return false;
        }
    }

    private static FileStream OpenRecords(string path)
    {
        try
        {
            return new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        }
        catch (IOException) when (File.Exists(path))
        {
            return new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        }
    }

    private static void CutBack(FileStream file, long length)
    {
        try
        {
            // cutting frees space, so it works on the full disk that stopped the write
            file.SetLength(length);
        }
        catch (IOException)
        {
            // the next run starts its records on a fresh line all the same
        }
    }
}

/// <summary>Files whose written data is flushed to the disk by a background thread, soon after each ask.</summary>
internal static class DiskSync
{
    private static readonly object Gate = new();
    private static readonly HashSet<string> Due = new(StringComparer.Ordinal);
    private static readonly AutoResetEvent Wake = new(false);
    private static Thread? worker;

    /// <summary>Asks for the file at <paramref name="path"/> to be flushed to the disk; asks that come before the flush are one flush.</summary>
    public static void Later(string path)
    {
        lock (Gate)
        {
            Due.Add(path);
            if (worker == null)
            {
                // a background thread: the process does not wait for it at exit, and the system writes the data out in its own time
                worker = new Thread(Run) { IsBackground = true, Name = "records to disk" };
                worker.Start();
            }
        }
        Wake.Set();
    }

    private static void Run()
    {
        var paths = new List<string>();
        while (true)
        {
            Wake.WaitOne();
            lock (Gate)
            {
                paths.AddRange(Due);
                Due.Clear();
            }
            foreach (var path in paths)
            {
                try
                {
                    // never through a link: the append refused one, and a link put there since is not ours to touch
                    if (FileKind.NotRegular(path, followLink: false) == null)
                    {
                        using var file = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
                        file.Flush(true);
                    }
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // the data is written; the system flushes it to the disk in its own time
                }
            }
            paths.Clear();
        }
    }
}
