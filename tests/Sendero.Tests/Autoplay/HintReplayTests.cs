using System.Globalization;
using Sendero.Game;
using Sendero.Game.LevelEnd;
using Sendero.Game.Pins;
using Sendero.Headless;
using Sendero.Platform;
using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Scripts;
using Sendero.Platform.Services;
using Xunit.Abstractions;

namespace Sendero.Tests.Autoplay;

/// <summary>
/// A hint is never wrong. In every level with a stored solution, a player who asks for a hint at each step of the
/// solution, at the solution's own time, and presses where the hand points, wins with two stars; one who pulls a
/// pin that no winning order starts with is told to restart. The replays are played through the batch, as clicks
/// a person makes: the hint button, yes, then the hand.
/// </summary>
public class HintReplayTests(ITestOutputHelper output)
{
    internal const string HintButton = "HintButton";
    internal const string Yes = "Yes";

    // The question card holds time still, so yes may come a little later; the hand is there once the ad is over.
    internal const double YesAfter = 0.1;
    internal const double HandAfterAd = 0.2;
    internal const double AdSeconds = HouseAdService.DefaultPlaySeconds;

    /// <summary>Frame time the hint and the ad hold the level still for, between the hint button and the ad's end.</summary>
    internal const double HeldStill = YesAfter + AdSeconds;

    public static TheoryData<string> LevelsWithSolutions() => StoredSolutionsTests.LevelsWithSolutions();

    [ParallelTheory]
    [MemberData(nameof(LevelsWithSolutions))]
    public void AHintAtEveryStepOfTheSolutionLeadsToAWinWithTwoStarsAtEachFrameTime(string level)
    {
        LevelSolution solution = Read(level);
        var jobs = new List<ReplayJob>();
        for (int step = 0; step < solution.Solution.Count; step++) jobs.Add(HintAt(solution, step));

        var failures = new List<string>();
        foreach (double dt in LevelReplayTests.FrameTimes)
        {
            var stars = new int[jobs.Count];
            ReplayResult[] results = Play(jobs, dt, (i, engine) => stars[i] = StarsOf(engine, level));
            for (int i = 0; i < jobs.Count; i++)
            {
                string what = $"{level}, {jobs[i].Label} at dt 1/{(1 / dt).ToString("0.#", CultureInfo.InvariantCulture)} s";
                if (!results[i].IsWin) failures.Add($"{what}: expected a win, got: {results[i].Describe()}");
                else if (stars[i] != LevelAssists.StarsWithHint && stars[i] != NoStarsKept)
                    failures.Add($"{what}: the win was kept with {stars[i]} stars, not the {LevelAssists.StarsWithHint} of a hint");
            }
        }
        output.WriteLine($"{jobs.Count * LevelReplayTests.FrameTimes.Length} replays of {level}.");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    internal static SharedContent Shared => SolutionSweep.SharedFor(ReplayFolders.Content, ReplayFolders.Content);

    /// <summary>The jobs side by side, each from a data folder of its own; the engine is looked at as each ends.</summary>
    internal static ReplayResult[] Play(IReadOnlyList<ReplayJob> jobs, double dt, Action<int, Engine> inspect)
    {
        string data = LevelReplay.CreateFreshDataFolder();
        try
        {
            return new ReplayBatch(LevelReplay.ForContent(Shared, data), dt) { Inspect = (i, engine, _) => inspect(i, engine) }.Run(jobs);
        }
        finally
        {
            LevelReplay.DeleteDataFolder(data);
        }
    }

    internal static IReadOnlyList<string> PinsOf(string level)
    {
        string data = LevelReplay.CreateFreshDataFolder();
        try
        {
            using EngineLease lease = LevelReplay.ForContent(Shared, data).LeaseEngine();
            LevelPins.Result pins = LevelPins.Find(lease.Engine, level, 1.0 / 60);
            return pins.Pins ?? throw new Xunit.Sdk.XunitException($"{level}: {pins.Error}");
        }
        finally
        {
            LevelReplay.DeleteDataFolder(data);
        }
    }

    internal static LevelSolution Read(string level)
    {
        SolutionFile.Result read = SolutionFile.LoadFor(ReplayFolders.Content, level);
        return read.Solution ?? throw new Xunit.Sdk.XunitException(read.Error);
    }

    /// <summary>The solution's clicks before the step, the hint at the step's own time, a press on the hand, and
    /// the rest of the solution as late as the hint held the level still.</summary>
    private static ReplayJob HintAt(LevelSolution solution, int step)
    {
        IReadOnlyList<ScriptedClick> clicks = solution.Solution;
        double asked = clicks[step].Time;
        double hand = asked + HeldStill + HandAfterAd;
        var played = new List<ScriptedClick>();
        for (int i = 0; i < step; i++) played.Add(clicks[i]);
        played.Add(ScriptedClick.OnEntity(asked, HintButton));
        played.Add(ScriptedClick.OnEntity(asked + YesAfter, Yes));
        played.Add(ScriptedClick.OnEntity(hand, EntityNames.HintHand));
        for (int i = step + 1; i < clicks.Count; i++)
            played.Add(clicks[i] with { Time = Math.Max(clicks[i].Time + HeldStill, hand + 0.05) });
        return new ReplayJob(solution.Scene, played, solution.TimeLimit + HeldStill + HandAfterAd)
        {
            IsSolution = true,
            Label = $"a hint after {step} of {clicks.Count} pins",
        };
    }

    // Run scenes keep no stars.
    private const int NoStarsKept = -1;

    private static int StarsOf(Engine engine, string scene)
    {
        if (!scene.StartsWith(SceneNames.LevelPrefix, StringComparison.Ordinal)) return NoStarsKept;
        int level = int.Parse(scene[SceneNames.LevelPrefix.Length..], CultureInfo.InvariantCulture);
        return LevelStars.Of(engine).Best(level);
    }

    /// <summary>Empty when the hint said what the pins pulled call for: restart once one is out of every order
    /// (a restart button that beckons, no hand), else the next pin (a pin that refused to come out is not pulled).</summary>
    internal static string Judge(Engine engine, SolutionPath path)
    {
        Scene scene = engine.ActiveScene;
        HintAdvice? said = scene.Find(HintButton)?.GetComponent<SolutionHint>()?.LastAdvice;
        IReadOnlyList<string> pulled = LevelOutcome.Of(engine).PinsPulled;
        HintAdvice due = path.After(pulled);
        string state = $"pulled [{string.Join(", ", pulled)}]";
        if (said is null) return $"{state}: no hint was given";
        if (said != due) return $"{state}: the hint said {said}, not {due}";
        Entity? hand = scene.Find(EntityNames.HintHand);
        if (due.Kind == HintKind.Restart)
        {
            bool beckons = scene.Find("RestartButton")?.GetComponent<AnimationStateMachine>()?.GetFlag(SolutionHint.BeckonFlag) == true;
            if (!beckons) return $"{state}: the restart button does not beckon";
            if (hand is not null) return $"{state}: a hand still points somewhere";
            return "";
        }
        if (hand is null || scene.Find(due.Pin) is not { } pin || hand.Position != pin.Position)
            return $"{state}: the hand is not on \"{due.Pin}\"";
        return "";
    }
}

/// <summary>A pin that no winning order starts with, pulled first, then a hint: it says restart and the restart
/// button beckons; where the pin refuses to come out, the hint still names the first pin.</summary>
public class HintRestartTests(ITestOutputHelper output)
{
    public static TheoryData<string> LevelsWithSolutions() => StoredSolutionsTests.LevelsWithSolutions();

    [ParallelTheory]
    [MemberData(nameof(LevelsWithSolutions))]
    public void APinNoWinningOrderStartsWithMakesTheHintSayRestart(string level)
    {
        LevelSolution solution = HintReplayTests.Read(level);
        SolutionPath path = SolutionPath.Of(solution) ?? throw new Xunit.Sdk.XunitException($"{level}: the solution does not name its pins");
        var first = new HashSet<string>();
        foreach (IReadOnlyList<string> order in path.Orders) if (order.Count > 0) first.Add(order[0]);

        var wrongPins = new List<string>();
        // In a run only the first room's pins are on screen to be pulled first.
        foreach (string pin in HintReplayTests.PinsOf(level))
            if (!first.Contains(pin) && (solution.Rooms.Count == 0 || solution.RoomOf(pin) == 0)) wrongPins.Add(pin);
        if (wrongPins.Count == 0)
        {
            output.WriteLine($"{level}: every pin starts a winning order; nothing to pull wrongly.");
            return;
        }

        double at = solution.Solution[0].Time;
        var jobs = new List<ReplayJob>();
        foreach (string pin in wrongPins)
            jobs.Add(new ReplayJob(level, new[]
            {
                ScriptedClick.OnEntity(at, pin),
                ScriptedClick.OnEntity(at + 0.2, HintReplayTests.HintButton),
                ScriptedClick.OnEntity(at + 0.2 + HintReplayTests.YesAfter, HintReplayTests.Yes),
            }, at + 0.2 + HintReplayTests.HeldStill + HintReplayTests.HandAfterAd) { Label = $"\"{pin}\" first" });

        var seen = new string?[jobs.Count];
        var cameOut = new bool[jobs.Count];
        ReplayResult[] results = HintReplayTests.Play(jobs, 1.0 / 60, (i, engine) =>
        {
            seen[i] = HintReplayTests.Judge(engine, path);
            cameOut[i] = LevelOutcome.Of(engine).PinsPulled.Count > 0;
        });
        output.WriteLine($"{level}: {cameOut.Count(c => c)} of {jobs.Count} wrong first pins came out (the hint then says restart); " +
            "the rest refused, and the hint names the first pin.");

        var failures = new List<string>();
        for (int i = 0; i < jobs.Count; i++)
        {
            if (results[i].Outcome != ReplayOutcome.TimedOut || results[i].ClicksMissed > 0)
                failures.Add($"{level}, {jobs[i].Label}: the level did not wait for the hint: {results[i].Describe()}");
            else if (seen[i] is string wrong && wrong.Length > 0)
                failures.Add($"{level}, {jobs[i].Label}: {wrong}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
