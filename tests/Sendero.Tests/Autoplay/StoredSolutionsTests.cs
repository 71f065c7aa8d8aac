/*
 * Holds the shipped levels to their stored solutions, and holds SolutionSweep to reporting what is
 * broken. The theory gets one case per level from LevelsWithSolutions and wants an empty list from
 * CheckLevel; the two facts run Check on a scenes folder with known faults and match the lines it
 * returns. The game content comes from the same folder throughout, only the scenes folder changes.
 */
using Sendero.Headless;
using Sendero.Platform.Scripts;
using Xunit.Abstractions;

namespace Sendero.Tests.Autoplay;

public class StoredSolutionsTests(ITestOutputHelper output)
{
    /// <summary>The levels that keep a solution in scenes/solutions/.</summary>
    public static TheoryData<string> LevelsWithSolutions()
    {
        var levels = new TheoryData<string>();
        foreach (string scene in SolutionFile.ScenesWithSolutions(ReplayFolders.Content)) levels.Add(scene);
        return levels;
    }

    [ParallelTheory]
    [MemberData(nameof(LevelsWithSolutions))]
    public void TheStoredSolutionWinsAndEveryFailingSequenceLosesAtEachFrameTime(string level)
    {
        List<string> failures = SolutionSweep.CheckLevel(ReplayFolders.Content, ReplayFolders.Content, level, LevelReplayTests.FrameTimes,
            out int replays);
        output.WriteLine($"{replays} replays of {level}.");
        Assert.True(failures.Count == 0, $"{level}: {failures.Count} of {replays} replays misbehave:\n" + string.Join("\n", failures));
    }

    [Fact]
    public void TheSweepNamesASolutionThatDoesNotWinAndAFailingSequenceThatDoes()
    {
        // The fixture "Nivel 3" is broken on purpose both ways; "Nivel 1" and "Nivel 2" are sound.
        List<string> failures = SolutionSweep.Check(ReplayFolders.Content, ReplayFolders.Fixtures, LevelReplayTests.FrameTimes, out int replays);
        // Three frame times, each replaying one solution plus its failing sequences per level: 3 *
        // (3 + 2 + 2) = 21.
        Assert.Equal(3 * ((1 + 2) + (1 + 1) + (1 + 1)), replays);
        // Two faults in "Nivel 3", each reported once per frame time: 2 * 3 = 6.
        Assert.Equal(6, failures.Count);
        Assert.All(failures, f => Assert.StartsWith("Nivel 3, ", f));
        Assert.Equal(3, failures.Count(f => f.Contains("solution at dt") && f.Contains("expected a win, got: died") && f.EndsWith("the solution has no clicks")));
        Assert.Equal(3, failures.Count(f => f.Contains("failing \"pulls the pin early\"") && f.Contains("expected no win, got: won")));
    }

    [Fact]
    public void TheSweepNamesABrokenSolutionFileAndAFailingSequenceThatMissesItsEntity()
    {
        // The sweep keeps loaded content by folder path for the whole test run, so a reused name
        // could bring back an earlier folder's scenes.
        string scenes = Path.Combine(Path.GetTempPath(), "sendero-sweep-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(scenes, "solutions"));
        try
        {
            File.Copy(Path.Combine(ReplayFolders.Fixtures, "Nivel 1.json"), Path.Combine(scenes, "Nivel 1.json"));
            File.WriteAllText(Path.Combine(scenes, "solutions", "Nivel 1.json"), """
                {"scene": "Nivel 1", "idea": "x", "solution": [{"time": 1, "entity": "Llave"}],
                 "failing": [{"name": "pulls a pin that is not there", "clicks": [{"time": 1, "entity": "Llave 2"}]}]}
                """);
            File.WriteAllText(Path.Combine(scenes, "solutions", "Nivel 2.json"), """{"scene": "Nivel 2", "solution": []}""");

            // With a single frame time each fault gives one line. "Nivel 2" adds its line without
            // a replay, since CheckLevel returns as soon as the solution file fails to load; that
            // is why it needs no scene file here.
            List<string> failures = SolutionSweep.Check(ReplayFolders.Content, scenes, new[] { 1.0 / 60 }, out _);
            Assert.Equal(2, failures.Count);
            Assert.Contains("failing \"pulls a pin that is not there\"", failures[0]);
            Assert.Contains("does not play as written", failures[0]);
            Assert.EndsWith("Nivel 2.json: \"idea\" is missing: say in one line what the level is about.", failures[1]);
        }
        finally
        {
            Directory.Delete(scenes, true);
        }
    }
}
