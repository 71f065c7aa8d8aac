using Sendero.Platform.Services;

namespace Sendero.Desktop.Diagnostics;

/// <summary>Echoes the development log to the console: information to standard output, the rest to standard error.</summary>
public static class ConsoleLog
{
    public static void Write(LogLine line)
    {
        TextWriter to = line.Level == LogLevel.Info ? Console.Out : Console.Error;
        to.WriteLine($"[frame {line.Frame}] {Word(line.Level)}: {line.Text}");
    }

    private static string Word(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
