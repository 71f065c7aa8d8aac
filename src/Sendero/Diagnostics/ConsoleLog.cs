using Sendero.Platform.Services;

namespace Sendero.Desktop.Diagnostics;

/// <summary>
/// Echoes the development log to the console: warnings and errors to standard error. The information lines are
/// the game's development notes (some behaviours write one every frame), so they reach standard output only
/// with --verbose; the log keeps them either way, for the state dump.
/// </summary>
public static class ConsoleLog
{
    public static Action<LogLine> Sink(bool verbose) => Sink(verbose, Console.Out, Console.Error);

    public static Action<LogLine> Sink(bool verbose, TextWriter output, TextWriter errors) => line =>
    {
        if (line.Level == LogLevel.Info)
        {
            if (verbose) output.WriteLine($"[frame {line.Frame}] info: {line.Text}");
            return;
        }
        errors.WriteLine($"[frame {line.Frame}] {Word(line.Level)}: {line.Text}");
    };

    private static string Word(LogLevel level) => level == LogLevel.Warning ? "warning" : "error";
}
