using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sendero.Platform.Services;

namespace Sendero.Desktop.Diagnostics;

/// <summary>
/// Brings what the native libraries print into the game's log, so the console shows only what the game itself
/// warns about: raylib's own lines at their level (its notes as information, seen with --verbose), and the
/// sound system's probing of absent devices (ALSA prints dozens of lines when there is no sound card) as
/// information only. While the audio device starts, raylib's warnings are information too: the audio back end
/// says itself, once, when the game runs silent.
/// </summary>
internal static unsafe class NativeLogs
{
    // The native callbacks are plain functions, so the log they write to is kept here, for the one window.
    private static Log? s_log;
    private static bool s_quiet;

    public static void Route(Log log)
    {
        s_log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnRaylibLine);
        QuietAlsa();
    }

    /// <summary>raylib's warnings count as information until the scope ends.</summary>
    public static QuietScope Quieted()
    {
        s_quiet = true;
        return default;
    }

    public readonly struct QuietScope : IDisposable
    {
        public void Dispose() => s_quiet = false;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRaylibLine(int level, sbyte* text, sbyte* args)
    {
        Log? log = s_log;
        if (log is null) return;
        string line = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        var raylibLevel = (TraceLogLevel)level;
        LogLevel ours = raylibLevel >= TraceLogLevel.Error ? LogLevel.Error
            : raylibLevel == TraceLogLevel.Warning && !s_quiet ? LogLevel.Warning
            : LogLevel.Info;
        log.Write(ours, line);
    }

    // ALSA's error handler is variadic; the arguments after the format are left unread, so the line keeps the
    // format as written ("cannot find card '%s'").
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnAlsaLine(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        s_log?.Info($"ALSA: {Marshal.PtrToStringUTF8((IntPtr)function)}: {Marshal.PtrToStringUTF8((IntPtr)format)}");
    }

    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The sound library opens this same copy of the library later, and finds the handler already set.
        // Without the library there is nothing to quiet.
        if (!NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        set(&OnAlsaLine);
    }
}
