namespace Sendero.Platform.Services;

public enum LogLevel : byte { Info, Warning, Error }

public readonly record struct LogLine(long Frame, LogLevel Level, string Text);

/// <summary>The development log: one line per entry, kept for the run's dump and echoed to a sink.</summary>
public sealed class Log
{
    public const int MaxKeptLines = 20000;

    private readonly List<LogLine> _lines = new();
    private readonly Func<long> _frame;

    public Log(Func<long>? frame = null) => _frame = frame ?? (() => 0);

    /// <summary>Where lines go as they are written (the console in the desktop program); none by default.</summary>
    public Action<LogLine>? Sink { get; set; }

    public IReadOnlyList<LogLine> Lines => _lines;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(_frame(), level, text);
        if (_lines.Count < MaxKeptLines) _lines.Add(line);
        Sink?.Invoke(line);
    }

    public bool Contains(string text)
    {
        for (int i = 0; i < _lines.Count; i++) if (_lines[i].Text == text) return true;
        return false;
    }
}
