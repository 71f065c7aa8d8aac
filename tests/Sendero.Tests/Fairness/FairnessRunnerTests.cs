/*
 * Runs the fairness command inside the test process on the fixture levels and checks its exit code
 * and printed text. The tests all go through the Fairness helper, which gives each run a fresh
 * data folder, captures both writers and removes the folder even when the run throws. Leaks, clean
 * levels and requests that can't be met each have an exit code of their own.
 */
using Sendero.Headless;
using Sendero.Tests.Autoplay;

namespace Sendero.Tests.Fairness;

public class FairnessRunnerTests
{
    private static (int Code, string Output, string Errors) Fairness(string levels, string scenesRoot)
    {
        string data = LevelReplay.CreateFreshDataFolder();
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            // The two jobs reappear as "on 2 threads" in the summary line that a test matches.
            int code = FairnessRunner.Play(new LaunchOptions { Fairness = levels, Headless = true, Jobs = 2 },
                LevelReplay.ForContent(ReplayFolders.Content, data, scenesRoot), output, errors);
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            LevelReplay.DeleteDataFolder(data);
        }
    }

    [Fact]
    public void LeakingLevelsArePrintedInLevelOrderAndFailTheRun()
    {
        // The levels are asked for in reverse, so the output shows that the report sorts them.
        var (code, output, errors) = Fairness("Nivel 4, Nivel 1", FairnessFixtures.Folder);
        Assert.Equal(ExitCodes.Failed, code);
        Assert.Equal("", errors);
        string[] lines = output.TrimEnd().Split('\n');
        Assert.StartsWith("Nivel 1: 2 pins (Llave 1, Llave 2), solution Llave 1, Llave 2; ", lines[0]);
        Assert.StartsWith("  Llave 2, Llave 1 wins: ", lines[1]);
        Assert.StartsWith("Nivel 4: 1 pin (Llave), solution Llave; ", lines[2]);
        Assert.StartsWith("  pulling nothing wins", lines[3]);
        Assert.Matches(@"^Fairness: 2 levels, \d+ plays \(\d+ replays, \d+ s of game time at 1/60 s\) in [0-9.]+ s on 2 threads; 2 levels leak: Nivel 1 \(1\), Nivel 4 \(1\)\.$", lines[4]);
    }

    [Fact]
    public void ACleanLevelPassesAndALevelThatCannotBeCheckedIsABadRequest()
    {
        // This level leaks when its pins are pulled in reverse; listing that order under
        // "accepted" is what makes it clean here.
        using var level = new FairnessFixtures.ScratchLevel("Nivel 1", """
            {"scene": "Nivel 1", "idea": "x", "timeLimit": 15, "accepted": [["Llave 2", "Llave 1"]],
             "solution": [{"time": 1, "entity": "Llave 1"}, {"time": 2, "entity": "Llave 2"}]}
            """);
        var (clean, output, _) = Fairness("Nivel 1", level.Root);
        Assert.Equal(ExitCodes.Done, clean);
        Assert.EndsWith("no leak.", output.TrimEnd());

        // The scratch folder holds only Nivel 1. One level that can't be checked decides the exit
        // code, though the other is clean.
        var (missing, report, _) = Fairness("Nivel 1, Nivel 7", level.Root);
        Assert.Equal(ExitCodes.BadInput, missing);
        Assert.Contains("Nivel 7: not checked: \"Nivel 7\" has no stored solution", report);
    }

    [Fact]
    public void ABadListOfLevelsIsABadRequest()
    {
        var (code, output, errors) = Fairness("Nivel 1, ", FairnessFixtures.Folder);
        Assert.Equal(ExitCodes.BadInput, code);
        // Nothing is printed for Nivel 1 either: the whole list is refused.
        Assert.Equal("", output);
        Assert.Contains("--fairness \"Nivel 1, \": an empty level name between commas.", errors);
    }
}
