using System.Diagnostics;
using System.Globalization;
using Sendero.Headless;
using Sendero.Platform.Scripts;

// Every level's stored solution and failing sequences replayed in one run, side by side, the way
// --autoplay all --all-failing plays them: game seconds played against wall seconds taken. The first run
// starts cold (content read, code not yet compiled), as a run of the program does; the goal is measured on
// it. A second run in the same process and one on a single thread are printed for comparison.
//   dotnet run -c Release --project bench/ReplayBench [-- --jobs N] [--dt SECONDS]

const double Goal = 100.0;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

int jobs = 0;
double dt = LaunchOptions.DefaultFrameTime;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--jobs" && int.TryParse(args[i + 1], out int j) && j > 0) jobs = j;
    else if (args[i] == "--dt" && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && d > 0 && d <= 1) dt = d;
    else
    {
        Console.Error.WriteLine($"ReplayBench: unknown or bad option {args[i]} {args[i + 1]}; it takes --jobs N and --dt SECONDS.");
        return 2;
    }
}

string content = LevelReplay.DefaultContentRoot;
var levels = new List<LevelSolution>();
foreach (string scene in LevelSelection.Resolve(LevelSelection.All, content).Levels ?? Array.Empty<string>())
{
    SolutionFile.Result read = SolutionFile.LoadFor(content, scene);
    if (read.Error is not null)
    {
        Console.Error.WriteLine($"ReplayBench: {read.Error}");
        return 2;
    }
    levels.Add(read.Solution!);
}
var replays = new List<ReplayJob>();
foreach (LevelSolution level in levels)
{
    replays.Add(ReplayJob.For(level));
    foreach (FailingSequence failing in level.Failing) replays.Add(ReplayJob.For(level, failing));
}
Console.WriteLine($"{levels.Count} levels, {replays.Count} replays (each solution and failing sequence once) at 1/{1 / dt:0.#} s.");

Measure cold = Play(jobs);
cold.Print("cold run, content read in it");
Measure warm = Play(jobs);
warm.Print("second run, same process");
Measure alone = Play(1);
alone.Print("one replay at a time");

bool sound = cold.Wrong == 0 && warm.Wrong == 0 && alone.Wrong == 0;
string verdict = sound && cold.Ratio >= Goal ? "met" : "missed";
string note = sound ? "" : " (replays not as they must be)";
Console.WriteLine($"goal replay: {cold.Ratio:0}x (goal {Goal:0}x): {verdict}{note}");
return 0;

Measure Play(int parallelism)
{
    string data = LevelReplay.CreateFreshDataFolder();
    try
    {
        var clock = Stopwatch.StartNew();
        var batch = new ReplayBatch(LevelReplay.ForContent(content, data), dt) { Parallelism = parallelism };
        ReplayResult[] results = batch.Run(replays);
        clock.Stop();
        double played = 0;
        int wrong = 0;
        for (int i = 0; i < results.Length; i++)
        {
            played += results[i].SecondsPlayed;
            if (replays[i].Misbehaviour(results[i]) is string why)
            {
                wrong++;
                Console.WriteLine($"  {replays[i].Scene}, {replays[i].Label}: {why}");
            }
        }
        return new Measure(played, clock.Elapsed.TotalSeconds, batch.EffectiveParallelism, wrong);
    }
    finally
    {
        LevelReplay.DeleteDataFolder(data);
    }
}

internal readonly record struct Measure(double GameSeconds, double WallSeconds, int Threads, int Wrong)
{
    public double Ratio => GameSeconds / WallSeconds;

    public void Print(string what) =>
        Console.WriteLine($"{what}: {GameSeconds:0} game s in {WallSeconds:0.00} wall s on {Threads} thread{(Threads == 1 ? "" : "s")} = {Ratio:0}x real time" +
                          (Wrong > 0 ? $"; {Wrong} replays not as they must be" : ""));
}
