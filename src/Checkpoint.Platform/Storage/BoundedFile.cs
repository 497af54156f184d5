using System.Runtime.ExceptionServices;
using System.Text;

namespace Checkpoint.Platform;

/// <summary>
/// Whole-file reads with a ceiling on the size, and for the small files of the data folder a time limit too. A
/// file that claims a gigabyte is refused before anything is read (and one that claims nothing, as the kernel's
/// files in /proc do, is cut off at the ceiling), and a file that never answers (a link into /proc, a share that
/// hangs) stops the wait instead of the start.
/// </summary>
public static class BoundedFile
{
    /// <summary>How long the game waits for one of its own small files; a disk answers in milliseconds.</summary>
    public static readonly TimeSpan OwnFileTimeLimit = TimeSpan.FromSeconds(5);

    /// <summary>The bytes of <paramref name="path"/>; an <see cref="IOException"/> when it holds more than <paramref name="maxBytes"/>, a <see cref="TimeoutException"/> when <paramref name="timeLimit"/> passes first.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes, TimeSpan? timeLimit = null)
    {
        if (timeLimit is not { } limit) return ReadCapped(path, maxBytes);
        // a thread of its own: a read that never returns keeps it, not one of the pool's, and the process does not wait for it at exit
        var reading = Task.Factory.StartNew(() => ReadCapped(path, maxBytes), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            if (!reading.Wait(limit))
            {
                throw new TimeoutException($"reading it did not end within {limit.TotalSeconds:0} s; it is not a plain file on a disk");
            }
        }
        catch (AggregateException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Throw(e.InnerException);
        }
        return reading.Result;
    }

    /// <summary>The text of <paramref name="path"/> (UTF-8 unless a byte order mark says otherwise), with the limits of <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, long maxBytes, TimeSpan? timeLimit = null)
    {
        var bytes = ReadAllBytes(path, maxBytes, timeLimit);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static byte[] ReadCapped(string path, long maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
        if (stream.Length > maxBytes) throw TooLarge(maxBytes);
        var content = new MemoryStream((int)Math.Max(0, stream.Length));
        var chunk = new byte[64 * 1024];
        for (int n = stream.Read(chunk); n > 0; n = stream.Read(chunk))
        {
            if (content.Length + n > maxBytes) throw TooLarge(maxBytes);
            content.Write(chunk, 0, n);
        }
        return content.ToArray();
    }

    private static IOException TooLarge(long maxBytes) => new($"it is larger than {Size(maxBytes)}, far more than a file of its kind holds");

    private static string Size(long bytes) => bytes >= 1 << 20 ? $"{bytes >> 20} MiB" : bytes >= 1 << 10 ? $"{bytes >> 10} KiB" : $"{bytes} bytes";
}
