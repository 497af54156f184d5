using System.Runtime.InteropServices;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// The CPU time the calling thread has used, where the system can tell (Linux): unlike the wall clock it does not
/// count the time the thread waited for the rasteriser's threads or for a core on a busy machine.
/// </summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTime = 3;

    private static bool works = OperatingSystem.IsLinux();

    /// <summary>True while <see cref="Milliseconds"/> reads the thread's CPU time.</summary>
    public static bool Works => works;

    /// <summary>The calling thread's CPU time in milliseconds; 0 where it cannot be read.</summary>
    public static double Milliseconds()
    {
        if (!works) return 0;
        try
        {
            if (clock_gettime(ThreadCpuTime, out var t) == 0) return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
        works = false;
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
