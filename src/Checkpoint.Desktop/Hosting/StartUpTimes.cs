using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Checkpoint.Desktop.Hosting;

/// <summary>
/// Where a window run's start goes, from the process's start to its first drawn frame: each step's end noted as
/// it passes, and the whole logged as one line once the first frame is on screen. The first step, the runtime's
/// own start up to our entry point, is read from the process's start time.
/// </summary>
internal static class StartUpTimes
{
    private static readonly List<(string Step, long At)> steps = new(16);
    private static long entered;
    private static DateTime enteredAt;
    private static double runtimeMs = double.NaN;
    private static bool runtimeRead;

    /// <summary>Our entry point was reached: the runtime's own start ends here.</summary>
    public static void Entered()
    {
        entered = Stopwatch.GetTimestamp();
        enteredAt = DateTime.Now;
    }

    /// <summary>Milliseconds from the process's start to our entry point, read when first asked for (NaN where it cannot be).</summary>
    private static double RuntimeMs
    {
        get
        {
            if (runtimeRead) return runtimeMs;
            runtimeRead = true;
            try
            {
                runtimeMs = (enteredAt - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
            {
                runtimeMs = double.NaN;
            }
            return runtimeMs;
        }
    }

    /// <summary>The step named <paramref name="step"/> ended now.</summary>
    public static void Passed(string step)
    {
        if (entered != 0) steps.Add((step, Stopwatch.GetTimestamp()));
    }

    /// <summary>Milliseconds from the process's start to now, or NaN when its start is not known.</summary>
    public static double SinceStartMs => entered == 0 ? double.NaN : RuntimeMs + Stopwatch.GetElapsedTime(entered).TotalMilliseconds;

    /// <summary>The steps in order with their milliseconds: "runtime 61, content 80, ...".</summary>
    public static string Describe()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"runtime {RuntimeMs:0}");
        long from = entered;
        foreach (var (step, at) in steps)
        {
            text.Append(CultureInfo.InvariantCulture, $", {step} {Stopwatch.GetElapsedTime(from, at).TotalMilliseconds:0}");
            from = at;
        }
        return text.ToString();
    }
}
