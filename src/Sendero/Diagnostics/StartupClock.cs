using System.Diagnostics;

namespace Sendero.Desktop.Diagnostics;

/// <summary>How long start-up takes, counted from the launch of the process: moments marked on the way, said in
/// one log line once the first picture is on the screen.</summary>
internal sealed class StartupClock
{
    private readonly DateTime _launch = Process.GetCurrentProcess().StartTime;
    private readonly List<(string What, long At)> _marks = new();

    /// <summary>Milliseconds since the launch.</summary>
    public long Elapsed => (long)(DateTime.Now - _launch).TotalMilliseconds;

    public void Mark(string what) => _marks.Add((what, Elapsed));

    /// <summary>The log line for the first picture, shown now.</summary>
    public string FirstPictureLine()
    {
        long now = Elapsed;
        var parts = new List<string>(_marks.Count);
        foreach (var (what, at) in _marks) parts.Add($"{what} at {at} ms");
        return $"Start-up: the first picture {now} ms after launch ({string.Join(", ", parts)}).";
    }
}
