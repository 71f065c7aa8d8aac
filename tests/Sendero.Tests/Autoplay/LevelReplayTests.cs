using Sendero.Headless;
using Sendero.Platform.Scripts;

namespace Sendero.Tests.Autoplay;

/// <summary>
/// Replays of the fixture levels (Fixtures/): the hero starts at x = -2, the pin stands at x = 0 and the flag at
/// x = 2. In "Nivel 1" he waits 2 s and then walks. In "Nivel 2" he starts at x = -2.5, and in "Nivel 3" the flag
/// stands at x = 0 with the pin just after it; in both he walks from the start and a watcher kills him 0.4 s
/// after he is held up. "Nivel 4" has no pin at all.
/// </summary>
public class LevelReplayTests
{
    public static readonly double[] FrameTimes = { 1.0 / 30, 1.0 / 60, 1.0 / 144 };

    // Tolerance on game times: the touch falls on a physics step of 1/60 s, seen at the end of a frame.
    private const double Slack = 0.1;

    private static ReplayResult Replay(string scene, double dt, params ScriptedClick[] clicks)
    {
        string data = LevelReplay.CreateFreshDataFolder();
        try
        {
            return LevelReplay.Run(ReplayFolders.FixtureSetup(data), scene, clicks, dt, 15);
        }
        finally
        {
            LevelReplay.DeleteDataFolder(data);
        }
    }

    public static TheoryData<double> EachFrameTime()
    {
        var data = new TheoryData<double>();
        foreach (double dt in FrameTimes) data.Add(dt);
        return data;
    }

    [Theory]
    [MemberData(nameof(EachFrameTime))]
    public void PullingThePinWinsWhenTheHeroReachesTheFlag(double dt)
    {
        ReplayResult r = Replay("Nivel 1", dt, ScriptedClick.OnEntity(1, "Llave"));
        Assert.True(r.IsWin, r.Describe());
        Assert.Equal(ReplayOutcome.Won, r.Outcome);
        // 2 s of waiting, then 3.6 units from his front to the flag's edge.
        Assert.InRange(r.Time, 5.6 - Slack, 5.6 + Slack);
        Assert.Equal(r.Time, r.FlagReachedAt);
        Assert.Null(r.DiedAt);
        Assert.Equal((1, 1), (r.ClicksMade, r.ClicksGiven));
        Assert.Empty(r.Problems);
    }

    [Theory]
    [MemberData(nameof(EachFrameTime))]
    public void WithoutAClickTheHeroWaitsAtThePinUntilTheTimeRunsOut(double dt)
    {
        ReplayResult r = Replay("Nivel 1", dt);
        Assert.False(r.IsWin);
        Assert.Equal(ReplayOutcome.TimedOut, r.Outcome);
        Assert.Equal(15, r.Time);
        Assert.Null(r.FlagReachedAt);
        Assert.Equal((0, 0), (r.ClicksMade, r.ClicksGiven));
    }

    [Theory]
    [MemberData(nameof(EachFrameTime))]
    public void WithoutAClickTheWatcherKillsTheHeroHeldUpByThePin(double dt)
    {
        ReplayResult r = Replay("Nivel 2", dt);
        Assert.False(r.IsWin);
        Assert.Equal(ReplayOutcome.Died, r.Outcome);
        // He meets the pin after 2.15 s and has 0.4 s of patience.
        Assert.InRange(r.Time, 2.55 - Slack, 2.55 + Slack);
        Assert.Equal(r.Time, r.DiedAt);
        Assert.Null(r.FlagReachedAt);
    }

    [Theory]
    [MemberData(nameof(EachFrameTime))]
    public void ADeathAfterTheFlagStillWinsWhenTheEndScreenComesFirst(double dt)
    {
        // The pin is gone before he gets there; at the flag he stands for his win and the watcher kills him,
        // but the end screen opens 3 s after the touch and stops the restart that would come 2 s after the death.
        ReplayResult r = Replay("Nivel 2", dt, ScriptedClick.OnEntity(0.2, "Llave"));
        Assert.True(r.IsWin, r.Describe());
        Assert.InRange(r.Time, 4.1 - Slack, 4.1 + Slack);
        Assert.NotNull(r.DiedAt);
        Assert.InRange(r.DiedAt!.Value, r.Time + 1.6 - Slack, r.Time + 1.6 + Slack);
    }

    [Theory]
    [MemberData(nameof(EachFrameTime))]
    public void ReachingTheFlagIsNoWinWhenADeathRestartsTheLevelBeforeTheEndScreen(double dt)
    {
        ReplayResult r = Replay("Nivel 3", dt);
        Assert.False(r.IsWin);
        Assert.Equal(ReplayOutcome.Died, r.Outcome);
        Assert.InRange(r.FlagReachedAt!.Value, 1.6 - Slack, 1.6 + Slack);
        // He walks on into the pin just behind the flag and is killed there 0.4 s later.
        Assert.InRange(r.Time, 2.45 - Slack, 2.45 + Slack);
        Assert.Contains("after reaching the flag", r.Describe());
    }

    public static TheoryData<string, ScriptedClick[], ReplayOutcome, string, double> MissedClicks()
    {
        var cases = new TheoryData<string, ScriptedClick[], ReplayOutcome, string, double>();
        foreach (double dt in FrameTimes)
        {
            cases.Add("no such entity", new[] { ScriptedClick.OnEntity(1, "Llave 9") },
                ReplayOutcome.TimedOut, "the click at 1 s on entity \"Llave 9\" found no active entity", dt);
            cases.Add("a win with a click on nothing", new[] { ScriptedClick.OnEntity(1, "Llave"), ScriptedClick.OnEntity(2, "Palanca") },
                ReplayOutcome.Won, "the click at 2 s on entity \"Palanca\" found no active entity", dt);
            // The pin pulled at 1 s is gone 1.3 s later.
            cases.Add("the same pin twice", new[] { ScriptedClick.OnEntity(1, "Llave"), ScriptedClick.OnEntity(4, "Llave") },
                ReplayOutcome.Won, "the click at 4 s on entity \"Llave\" found no active entity", dt);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(MissedClicks))]
    public void AClickOnAnEntityThatIsNotThereAtItsTimeIsReportedAndSpoilsTheWin(string what, ScriptedClick[] clicks,
        ReplayOutcome outcome, string problem, double dt)
    {
        ReplayResult r = Replay("Nivel 1", dt, clicks);
        Assert.Equal(outcome, r.Outcome);
        Assert.False(r.IsWin, what);
        Assert.Equal(1, r.ClicksMissed);
        Assert.Equal(clicks.Length - 1, r.ClicksMade);
        Assert.Contains(r.Problems, p => p.Contains(problem));
        Assert.Contains(problem, r.Describe());
    }

    [Theory]
    [MemberData(nameof(EachFrameTime))]
    public void ALevelWonWithoutAClickIsReportedAndIsNoWin(double dt)
    {
        // A click after the win is never made, so it did not solve anything either.
        foreach (ScriptedClick[] clicks in new[] { Array.Empty<ScriptedClick>(), new[] { ScriptedClick.AtWorld(14, 0, 0) } })
        {
            ReplayResult r = Replay("Nivel 4", dt, clicks);
            Assert.Equal(ReplayOutcome.Won, r.Outcome);
            Assert.False(r.IsWin);
            Assert.Equal(0, r.ClicksMade);
            Assert.Contains("won without a click", r.Describe());
        }
    }

    [Fact]
    public void AnUnknownOrBrokenSceneIsNotPlayed()
    {
        ReplayResult unknown = Replay("Nivel 99", 1.0 / 60);
        Assert.Equal(ReplayOutcome.NotLoaded, unknown.Outcome);
        Assert.Contains("no scene named \"Nivel 99\"", Assert.Single(unknown.Problems));

        string scenes = Path.Combine(Path.GetTempPath(), "sendero-broken-level-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scenes);
        string data = LevelReplay.CreateFreshDataFolder();
        try
        {
            File.WriteAllText(Path.Combine(scenes, "Nivel 5.json"),
                """{"scene": "Nivel 5", "entities": [{"name": "Player", "components": [{"type": "PlayerController", "Velocidad": "fast"}]}]}""");
            ReplayResult broken = LevelReplay.Run(LevelReplay.ForContent(ReplayFolders.Content, data, scenes), "Nivel 5", [], 1.0 / 60, 5);
            Assert.Equal(ReplayOutcome.NotLoaded, broken.Outcome);
            Assert.False(broken.IsWin);
            Assert.Contains("Velocidad", Assert.Single(broken.Problems));
        }
        finally
        {
            Directory.Delete(scenes, true);
            LevelReplay.DeleteDataFolder(data);
        }
    }

    [Theory]
    [InlineData(0.0, 10.0)]
    [InlineData(-0.1, 10.0)]
    [InlineData(1.5, 10.0)]
    [InlineData(1.0 / 60, 0.0)]
    [InlineData(1.0 / 60, double.PositiveInfinity)]
    public void AFrameTimeOrTimeLimitOutOfRangeIsRefused(double dt, double limit)
    {
        string data = LevelReplay.CreateFreshDataFolder();
        try
        {
            Assert.Throws<ArgumentOutOfRangeException>(() =>
                LevelReplay.Run(ReplayFolders.FixtureSetup(data), "Nivel 1", [], dt, limit));
        }
        finally
        {
            LevelReplay.DeleteDataFolder(data);
        }
    }
}
