using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

// The windowed game as a player starts it: launched into liquid levels, first with no art cache, then with the one
// that first start wrote. Prints each run's start-up line and its resident memory while the level plays, then the
// goal line. Needs a display (xvfb-run on a server) and Linux (memory is read from /proc).
//   WindowBench [frames per run, default 600] [levels, default "Nivel 21,Nivel 22,Nivel 23,Nivel 24,Nivel 25"]

const double GoalMb = 250;
int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 600;
string[] levels = args.Length > 1 ? args[1].Split(',') : new[] { "Nivel 21", "Nivel 22", "Nivel 23", "Nivel 24", "Nivel 25" };
if (!OperatingSystem.IsLinux())
{
    Console.WriteLine($"goal window-memory: not measured, resident memory is read from /proc (goal < {GoalMb} MB): missed");
    return 1;
}

string game = Path.Combine(AppContext.BaseDirectory, "Sendero.dll");
string scenes = ScenesFolder();
string data = Path.Combine(Path.GetTempPath(), $"sendero-window-bench-{Environment.ProcessId}");
Directory.CreateDirectory(data);

Console.WriteLine($"WindowBench: the windowed game (540x960) in each level for {frames} frames; resident memory sampled every 50 ms");
Console.WriteLine("from 2 s after launch to the end (the level playing); the first run starts with no art cache.");
Console.WriteLine();
Console.WriteLine("run                          | start-up                                         | resident MB: median, largest");
double largestCached = 0;
bool first = true;
try
{
    foreach (string level in levels)
    {
        var (startup, median, largest) = RunOnce(level);
        string label = first ? $"{level}, no art cache" : $"{level}, art cache";
        Console.WriteLine($"{label,-28} | {startup,-48} | {median,6:F0}, {largest,6:F0}");
        if (!first) largestCached = Math.Max(largestCached, largest);
        if (first)
        {
            // The same level again, now that the cache is written: the start every later launch has.
            (startup, median, largest) = RunOnce(level);
            Console.WriteLine($"{level + ", art cache",-28} | {startup,-48} | {median,6:F0}, {largest,6:F0}");
            largestCached = Math.Max(largestCached, largest);
            first = false;
        }
    }
}
finally
{
    Directory.Delete(data, recursive: true);
}
Console.WriteLine();
Console.WriteLine($"goal window-memory: {largestCached:F0} MB resident at most in a liquid level (goal < {GoalMb} MB): {(largestCached < GoalMb ? "met" : "missed")}");
return 0;

(string Startup, double Median, double Largest) RunOnce(string level)
{
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    // The start-up line is an info line, shown with --verbose.
    foreach (string a in new[] { game, "--scene", level, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--content", scenes, "--data-dir", data, "--verbose" })
        start.ArgumentList.Add(a);
    using Process process = Process.Start(start)!;
    string startup = "";
    process.OutputDataReceived += (_, e) =>
    {
        Match m = Regex.Match(e.Data ?? "", @"the first picture (\d+) ms after launch");
        if (m.Success) startup = $"first picture {m.Groups[1].Value} ms after launch";
    };
    process.ErrorDataReceived += (_, _) => { };
    process.BeginOutputReadLine();
    process.BeginErrorReadLine();
    var samples = new List<double>();
    var clock = Stopwatch.StartNew();
    while (!process.HasExited)
    {
        Thread.Sleep(50);
        if (clock.ElapsedMilliseconds < 2000) continue;
        double mb = ResidentMb(process.Id);
        if (mb > 0) samples.Add(mb);
    }
    process.WaitForExit();
    if (process.ExitCode != 0) throw new InvalidOperationException($"the game exited with {process.ExitCode} in {level}");
    if (samples.Count == 0) throw new InvalidOperationException($"the run of {level} ended before its memory could be read");
    samples.Sort();
    return (startup, samples[samples.Count / 2], samples[^1]);
}

static double ResidentMb(int pid)
{
    try
    {
        foreach (string line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
    }
    catch (IOException) { }
    return 0;
}

static string ScenesFolder()
{
    for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Sendero.sln"))) return Path.Combine(d.FullName, "scenes");
    throw new InvalidOperationException("No Sendero.sln above " + AppContext.BaseDirectory);
}
