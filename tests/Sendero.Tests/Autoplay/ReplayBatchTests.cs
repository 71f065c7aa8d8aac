/*
 * Checks what lets many replays run side by side: engines leased from one setup share loaded
 * content, yet two leases held at once get different scene sources. The lease tests take and
 * return engines by hand and look at the sources, the count of sources made and the logs. The
 * batch test runs mixed jobs on four workers and compares each result with the first of its kind.
 * The last two tests cover how a request for levels is read and put in order, which needs no
 * engine.
 */
using Sendero.Headless;
using Sendero.Platform;
using Sendero.Platform.Scripts;
using Sendero.Platform.Services;

namespace Sendero.Tests.Autoplay;

public class ReplayBatchTests : IDisposable
{
    private readonly string _data = LevelReplay.CreateFreshDataFolder();

    public void Dispose() => LevelReplay.DeleteDataFolder(_data);

    /// <summary>
    /// Loaded once for the class and used where nobody counts its scene sources; the tests that
    /// lease by hand load content of their own, so their counts start from nothing.
    /// </summary>
    private static readonly SharedContent Fixtures = SolutionSweep.SharedFor(ReplayFolders.Content, ReplayFolders.Fixtures);

    [Fact]
    public void EnginesOfARunShareTheContentAndTakeTurnsWithTheCheckedScenes()
    {
        GameSetup setup = LevelReplay.ForContent(SharedContent.Load(ReplayFolders.Content, ReplayFolders.Fixtures), _data);
        Engine first, second;
        // The first lease ends before the second begins, so its scene source is free to be handed
        // on and the count stays at 1.
        using (EngineLease lease = setup.LeaseEngine()) first = lease.Engine;
        using (EngineLease lease = setup.LeaseEngine()) second = lease.Engine;
        Assert.Same(first.SceneSource, second.SceneSource);
        Assert.Same(first.Animation.Library, second.Animation.Library);
        Assert.Equal(1, setup.Shared!.SceneSourcesMade);

        // Two engines at once never build from the same scenes.
        using EngineLease one = setup.LeaseEngine(), other = setup.LeaseEngine();
        Assert.NotSame(one.Engine.SceneSource, other.Engine.SceneSource);
        // One of the two leases reuses the idle source and the other has to make a new one, so the
        // count goes from 1 to 2.
        Assert.Equal(2, setup.Shared.SceneSourcesMade);
    }

    [Fact]
    public void TheScenesProblemsGoToTheEngineThatHasThemNow()
    {
        GameSetup setup = LevelReplay.ForContent(SharedContent.Load(ReplayFolders.Content, ReplayFolders.Fixtures), _data);
        Engine before;
        // The engine is kept after its lease has ended, to show that a problem found later through
        // the same content does not land in its log.
        using (EngineLease lease = setup.LeaseEngine()) before = lease.Engine;
        using EngineLease now = setup.LeaseEngine();
        Assert.Null(now.Engine.SceneSource.FindTemplate("templates/no such thing"));
        Assert.Contains(now.Engine.Log.Lines, l => l.Text.Contains("unknown template \"templates/no such thing\""));
        Assert.DoesNotContain(before.Log.Lines, l => l.Text.Contains("no such thing"));
    }

    [Fact]
    public void ASetupForOtherFoldersThanTheSharedContentsIsRefused()
    {
        var setup = new GameSetup
        {
            ContentRoot = ReplayFolders.Content,
            Shared = Fixtures,
            DataFolder = new DataFolder(_data),
            Settings = new Settings(),
            UrlOpener = new RecordingUrlOpener(),
        };
        // The shared content was loaded with the fixtures folder, which this setup does not name;
        // the mismatch comes out when an engine is leased, not when the setup is built.
        Assert.Throws<InvalidOperationException>(() => setup.LeaseEngine());
    }

    [Fact]
    public void ResultsComeInTheJobsOrderAndEachReplayIsItsOwn()
    {
        LevelSolution level1 = SolutionFile.LoadFor(ReplayFolders.Fixtures, "Nivel 1").Solution!;
        LevelSolution level2 = SolutionFile.LoadFor(ReplayFolders.Fixtures, "Nivel 2").Solution!;
        // The same replays many times over, side by side: each must end as it does alone.
        var jobs = new List<ReplayJob>();
        // Jobs come in threes: a win, a death and a timeout. Index i % 3 therefore tells which
        // ending to expect, and 8 rounds make 24 jobs.
        for (int i = 0; i < 8; i++)
        {
            jobs.Add(ReplayJob.For(level1));
            jobs.Add(ReplayJob.For(level2, level2.Failing[0]));
            jobs.Add(ReplayJob.For(level1, level1.Failing[0]));
        }
        ReplayResult[] results = new ReplayBatch(LevelReplay.ForContent(Fixtures, _data), 1.0 / 60) { Parallelism = 4 }.Run(jobs);

        for (int i = 0; i < jobs.Count; i += 3)
        {
            Assert.True(results[i].IsWin, results[i].Describe());
            Assert.Equal(ReplayOutcome.Died, results[i + 1].Outcome);
            Assert.Equal(ReplayOutcome.TimedOut, results[i + 2].Outcome);
            // Times are compared exactly, with no tolerance: the same clicks and frame time must
            // give the same run, whatever plays beside it.
            Assert.Equal(results[0].Time, results[i].Time);
            Assert.Equal(results[1].Time, results[i + 1].Time);
            // The first three jobs stand for every group of three, since the groups repeat; j
            // moves from 0 to 2 within the group starting at i.
            Assert.All(jobs.Take(3), (job, j) => Assert.Null(job.Misbehaviour(results[i + j])));
        }
        // A timeout is noticed at the end of a frame, so the time played may pass 15 s by up to
        // one frame.
        Assert.InRange(results[2].SecondsPlayed, 15, 15 + 1.0 / 60);
    }

    [Theory]
    [InlineData("Nivel 2, Nivel 10,Nivel 1", new[] { "Nivel 1", "Nivel 2", "Nivel 10" }, null)]
    [InlineData(" Nivel 3 ", new[] { "Nivel 3" }, null)]
    [InlineData("all", new[] { "Nivel 1", "Nivel 2", "Nivel 3" }, null)]
    [InlineData("Nivel 1,,Nivel 2", null, "\"Nivel 1,,Nivel 2\": an empty level name between commas.")]
    [InlineData("Nivel 1, Nivel 1", null, "\"Nivel 1, Nivel 1\": \"Nivel 1\" is named twice.")]
    public void LevelsAreNamedOneByOneOrAllAndComeInLevelOrder(string request, string[]? levels, string? error)
    {
        // Names are trimmed and sorted by number. "Nivel 10" is accepted although "all" does not
        // give it, so a level asked for by name need not be among those.
        LevelSelection.Result result = LevelSelection.Resolve(request, ReplayFolders.Fixtures);
        Assert.Equal(levels, result.Levels);
        Assert.Equal(error, result.Error);
    }

    [Theory]
    [InlineData("Nivel 2", "Nivel 10", -1)]
    [InlineData("Nivel 10", "Nivel 10", 0)]
    [InlineData("Nivel 9", "Nivel 10b", -1)]
    [InlineData("Nivel 1", "Nivel 1b", -1)]
    [InlineData("Menu", "Nivel 1", -1)]
    [InlineData("RunMode1", "Nivel 40", 1)]
    public void LevelOrderReadsNumbersAsNumbers(string a, string b, int sign)
    {
        // Both directions are checked because a sort needs them to agree. As text "Nivel 10b"
        // would come before "Nivel 9"; read as numbers, 9 comes before 10.
        Assert.Equal(sign, Math.Sign(LevelSelection.LevelOrder(a, b)));
        Assert.Equal(-sign, Math.Sign(LevelSelection.LevelOrder(b, a)));
    }
}
