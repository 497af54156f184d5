using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Checkpoint.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Checkpoint.Desktop.Window;

/// <summary>
/// Raylib's own messages (warnings and errors: a failing GL context, a shader that does not compile) go to the
/// game's log instead of standard output, which carries nothing but the summary line.
/// </summary>
internal static unsafe partial class RaylibLog
{
    private static ILog? target;

    public static void Attach(ILog log)
    {
        target = log;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>The GL renderer's name as raylib reported it while <see cref="WatchRenderer"/> was on (null before).</summary>
    public static string? Renderer { get; private set; }

    private static bool watching;

    /// <summary>
    /// While on, raylib's information lines are listened to (and not logged) for the GL renderer's name, which
    /// it reports only as it opens the window; off, only warnings and errors come through again.
    /// </summary>
    public static void WatchRenderer(bool on)
    {
        watching = on;
        RL.SetTraceLogLevel(on ? TraceLogLevel.Info : TraceLogLevel.Warning);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        var log = target;
        if (log == null) return;
        if (watching && level < (int)TraceLogLevel.Warning)
        {
            var line = Format(format, args);
            int at = line.IndexOf("> Renderer:", StringComparison.Ordinal);
            if (at >= 0) Renderer = line[(at + "> Renderer:".Length)..].Trim();
            return;
        }
        var text = "raylib: " + Format(format, args);
        log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : level == (int)TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info, text);
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        var raw = Marshal.PtrToStringUTF8((nint)format) ?? "";
        // the C library fills in the printf-style arguments where it is at hand
        try
        {
            var buffer = stackalloc byte[1024];
            int n = OperatingSystem.IsWindows() ? VsnprintfWindows(buffer, 1024, format, args) : VsnprintfPosix(buffer, 1024, format, args);
            return n >= 0 ? Marshal.PtrToStringUTF8((nint)buffer) ?? raw : raw;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return raw;
        }
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int VsnprintfPosix(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("msvcrt", EntryPoint = "vsnprintf")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int VsnprintfWindows(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
