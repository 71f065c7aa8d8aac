/*
 * Checks the autoplay and fairness options at the command line, and then real replays of stored
 * level solutions. The first tests only parse arguments into LaunchOptions or an error. The later
 * ones build the options directly and pass them through the local Autoplay helpers to
 * AutoplayRunner.Play, which replays levels from the fixtures folder and returns an exit code.
 * Output and errors are caught in string writers, so a test can check the code and both texts
 * together. The last test calls AutoplayRunner.Run instead, which finds content and data folders
 * by itself.
 */
using Sendero.Headless;
using Sendero.Desktop.CommandLine;

namespace Sendero.Tests.Autoplay;

public class AutoplayCommandLineTests
{
    private static ParseOutcome Parse(params string[] args) => CommandLineParser.Parse(args);

    /// <summary>
    /// Headless is expected in each row though only one passes --headless, because --autoplay and
    /// --fairness switch it on. The rows also show that options may come in any order, that
    /// "--name=value" equals "--name value", and that a number given to --failing stays text.
    /// </summary>
    public static TheoryData<string[], LaunchOptions> GoodLines => new()
    {
        { new[] { "--autoplay", "Nivel 3" }, new LaunchOptions { Autoplay = "Nivel 3", Headless = true } },
        { new[] { "--dt", "0.01", "--autoplay", "Nivel 3", "--failing", "pulls the bottom pin first" },
            new LaunchOptions { Autoplay = "Nivel 3", Headless = true, FrameTime = 0.01, Failing = "pulls the bottom pin first" } },
        { new[] { "--headless", "--autoplay=Nivel 12", "--failing=0", "--data-dir", "/tmp/d", "--dump", "end.json" },
            new LaunchOptions { Autoplay = "Nivel 12", Headless = true, Failing = "0", DataDir = "/tmp/d", Dump = "end.json" } },
        { new[] { "--autoplay", "all", "--all-failing", "--jobs", "4" },
            new LaunchOptions { Autoplay = "all", Headless = true, AllFailing = true, Jobs = 4 } },
        { new[] { "--fairness", "Nivel 7, Nivel 12", "--dt", "0.02", "--content", "c" },
            new LaunchOptions { Fairness = "Nivel 7, Nivel 12", Headless = true, FrameTime = 0.02, ContentDir = "c" } },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void AutoplayLinesRunHeadless(string[] args, LaunchOptions expected)
    {
        ParseOutcome outcome = Parse(args);
        Assert.Null(outcome.Error);
        // The options are compared as a whole, so anything a row does not mention must keep its
        // default.
        Assert.Equal(expected, outcome.Options);
    }

    /// <summary>
    /// Each line must end with the usage exit code and a message containing the given text. The
    /// cases cover options that need --autoplay or --fairness, options that exclude each other, and
    /// missing, blank or out-of-range values. The --input row puts the conflicting option first, so
    /// the check cannot depend on order.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--failing", "0" }, "--failing picks a failing sequence of an --autoplay level")]
    [InlineData(new[] { "--autoplay" }, "--autoplay needs a value (a name)")]
    [InlineData(new[] { "--autoplay", "Nivel 3", "--scene", "Menu" }, "--scene does not go with --autoplay")]
    [InlineData(new[] { "--input", "c.json", "--autoplay", "Nivel 3" }, "--input does not go with --autoplay")]
    [InlineData(new[] { "--autoplay", "Nivel 3", "--seconds", "5" }, "--seconds does not go with --autoplay")]
    [InlineData(new[] { "--autoplay", "Nivel 3", "--frames", "5" }, "--frames does not go with --autoplay")]
    [InlineData(new[] { "--autoplay", "Nivel 3", "--failing", " " }, "--failing: ' ' is not a name")]
    [InlineData(new[] { "--all-failing" }, "--all-failing replays the failing sequences of --autoplay levels")]
    [InlineData(new[] { "--autoplay", "Nivel 3", "--failing", "0", "--all-failing" }, "give one of them")]
    [InlineData(new[] { "--jobs", "2" }, "--jobs sets how many replays of --autoplay or --fairness run at once")]
    [InlineData(new[] { "--autoplay", "all", "--jobs", "0" }, "--jobs: '0' is not a whole number, 1 or more")]
    [InlineData(new[] { "--fairness", "all", "--autoplay", "all" }, "--autoplay and --fairness are two different runs")]
    [InlineData(new[] { "--fairness", "all", "--seconds", "3" }, "--seconds does not go with --fairness")]
    [InlineData(new[] { "--fairness", "all", "--data-dir", "d" }, "--data-dir does not go with --fairness")]
    [InlineData(new[] { "--fairness", "all", "--failing", "0" }, "--failing does not go with --fairness")]
    public void BadAutoplayLinesAreRefused(string[] args, string message)
    {
        ParseOutcome outcome = Parse(args);
        Assert.Equal(ParseOutcome.UsageExitCode, outcome.ExitCode);
        Assert.Contains(message, outcome.Error);
    }

    /// <summary>
    /// Builds the options for one level directly, so these tests do not depend on the parser.
    /// </summary>
    private static (int Code, string Output, string Errors) Autoplay(string scene, string? failing = null, string? scenesRoot = null) =>
        Autoplay(new LaunchOptions { Autoplay = scene, Headless = true, Failing = failing }, scenesRoot);

    /// <summary>
    /// Plays the request against a data folder of its own, so saved progress cannot pass from one
    /// test to another. The finally block removes the folder even if the replay throws. Without a
    /// scenesRoot the levels come from the fixtures.
    /// </summary>
    private static (int Code, string Output, string Errors) Autoplay(LaunchOptions options, string? scenesRoot = null)
    {
        string data = LevelReplay.CreateFreshDataFolder();
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            int code = AutoplayRunner.Play(options, LevelReplay.ForContent(ReplayFolders.Content, data, scenesRoot ?? ReplayFolders.Fixtures), output, errors);
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            LevelReplay.DeleteDataFolder(data);
        }
    }

    /// <summary>
    /// A failing sequence can be chosen by number or by full name. When one sequence is played, the
    /// exit code tells only whether it won, so a failing sequence that loses as intended still
    /// gives 1. Times are given as beginnings such as "won at 5.6", leaving later digits open. The
    /// two rows for "Nivel 3" check two parts of the same line.
    /// </summary>
    [Theory]
    [InlineData("Nivel 1", null, 0, "Nivel 1, solution: won at 5.6")]
    [InlineData("Nivel 1", "0", 1, "Nivel 1, failing \"never pulls the pin\": timed out after 15 s")]
    [InlineData("Nivel 1", "clicks the flag instead of the pin", 1, "Nivel 1, failing \"clicks the flag instead of the pin\": timed out after 15 s: neither the flag nor a death; 1 of 1 clicks made.")]
    [InlineData("Nivel 2", "0", 1, "Nivel 2, failing \"pulls the pin once the hero is already waiting\": died at 2.5")]
    [InlineData("Nivel 3", null, 1, "Nivel 3, solution: died at 2.4")]
    [InlineData("Nivel 3", null, 1, "the level restarted before its end screen; 0 of 0 clicks made; the solution has no clicks")]
    public void PrintsOneLineAndExitsWithZeroOnlyForAWin(string scene, string? failing, int code, string line)
    {
        var (exit, output, errors) = Autoplay(scene, failing);
        Assert.Equal(code, exit);
        Assert.Contains(line, output);
        Assert.StartsWith(scene + ", ", output);
        // TrimEnd drops the final line break, which would otherwise count as a second, empty line.
        Assert.Single(output.TrimEnd().Split('\n'));
        Assert.Equal("", errors);
    }

    [Fact]
    public void SeveralLevelsPrintALineEachInLevelOrderAndASummary()
    {
        // The levels are asked for in reverse, yet the lines must come in level order, with each
        // solution before its failing sequences.
        var (exit, output, errors) = Autoplay(new LaunchOptions { Autoplay = "Nivel 2, Nivel 1", Headless = true, AllFailing = true });
        string[] lines = output.TrimEnd().Split('\n');
        // With several replays the run succeeds when solutions win and failing sequences lose, so
        // the lost ones do not spoil the exit code here.
        Assert.Equal(ExitCodes.Done, exit);
        Assert.Equal("", errors);
        // Two solutions, three failing sequences and the summary make six lines.
        Assert.Equal(6, lines.Length);
        Assert.StartsWith("Nivel 1, solution: won at 5.6", lines[0]);
        Assert.StartsWith("Nivel 1, failing \"never pulls the pin\": timed out", lines[1]);
        Assert.StartsWith("Nivel 1, failing \"clicks the flag instead of the pin\": timed out", lines[2]);
        Assert.StartsWith("Nivel 2, solution: won", lines[3]);
        Assert.StartsWith("Nivel 2, failing \"pulls the pin once the hero is already waiting\": died", lines[4]);
        // The times and the thread count differ between machines, so only their form is checked.
        Assert.Matches(@"^2 levels: 2 of 2 solutions won; 3 of 3 failing sequences lost\. 5 replays, [0-9.]+ s of game time in [0-9.]+ s on \d+ threads", lines[5]);
    }

    [Fact]
    public void OneSolutionThatDoesNotWinFailsTheRunAndIsNamed()
    {
        // The fixture "Nivel 3" is broken on purpose: its solution has no clicks, and its failing sequence wins.
        var (exit, output, _) = Autoplay(new LaunchOptions { Autoplay = "all", Headless = true, AllFailing = true });
        Assert.Equal(ExitCodes.Failed, exit);
        // The failing sequences are two for "Nivel 1" and one each for the other two levels. The
        // one that wins in "Nivel 3" is the one missing from the 3 of 4.
        Assert.Contains("3 levels: 2 of 3 solutions won; 3 of 4 failing sequences lost.", output);
        // Both kinds of wrong result are named: a solution that lost and a failing sequence that
        // won.
        Assert.EndsWith("Not as they must be: Nivel 3, solution; Nivel 3, failing \"pulls the pin early\".", output.TrimEnd());
    }

    /// <summary>
    /// The request is refused as a whole: output stays empty, so even "Nivel 1", which could be
    /// played, gets no line when "Nivel 4" beside it has no solution.
    /// </summary>
    [Theory]
    [InlineData("Nivel 1, Nivel 2", "0", null, "--failing picks a sequence of one level")]
    [InlineData("Nivel 1, Nivel 2", null, "/tmp/d", "--data-dir goes with the replay of one solution or failing sequence")]
    [InlineData("Nivel 1, Nivel 1", null, null, "--autoplay \"Nivel 1, Nivel 1\": \"Nivel 1\" is named twice.")]
    [InlineData("Nivel 1, Nivel 4", null, null, "\"Nivel 4\" has no stored solution")]
    public void ARequestForSeveralLevelsThatCannotBeMetIsABadRequest(string levels, string? failing, string? dataDir, string error)
    {
        var (exit, output, errors) = Autoplay(new LaunchOptions { Autoplay = levels, Headless = true, Failing = failing, DataDir = dataDir });
        Assert.Equal(ExitCodes.BadInput, exit);
        Assert.Equal("", output);
        Assert.Contains(error, errors);
    }

    [Fact]
    public void ALevelWithoutASolutionFileIsABadRequest()
    {
        var (exit, output, errors) = Autoplay("Nivel 4");
        Assert.Equal(ExitCodes.BadInput, exit);
        Assert.Equal("", output);
        Assert.Contains("\"Nivel 4\" has no stored solution: expected the file ", errors);
        // Path.Combine gives the separator of the platform the test runs on, as the message does.
        Assert.Contains(Path.Combine("solutions", "Nivel 4.json"), errors);
    }

    [Fact]
    public void AnUnknownFailingSequenceListsTheOnesThereAre()
    {
        var (exit, _, errors) = Autoplay("Nivel 1", "pulls it twice");
        Assert.Equal(ExitCodes.BadInput, exit);
        // The message lists the number and name of each sequence, the two forms --failing accepts.
        // Changing the order or names in the fixture changes this text.
        Assert.Contains("has no failing sequence named or numbered \"pulls it twice\"; it has 0 \"never pulls the pin\", 1 \"clicks the flag instead of the pin\".", errors);
    }

    /// <summary>
    /// The first case has a scene but a solution with a word where a time belongs, and is reported
    /// in the errors. The second has a valid solution for a scene that does not exist; its empty
    /// error text marks it as the case whose message is looked for in the output.
    /// </summary>
    [Theory]
    [InlineData("Nivel 1", """{"scene": "Nivel 1", "idea": "x", "solution": [{"time": "soon", "entity": "Llave"}]}""",
        "Nivel 1.json: \"solution\": entry 0: \"time\" (seconds) must be a number, not \"soon\"")]
    [InlineData("Nivel 8", """{"scene": "Nivel 8", "idea": "x", "solution": [{"time": 1, "entity": "Llave"}]}""",
        "")]
    public void ABrokenSolutionOrOneForNoSceneIsABadRequest(string scene, string json, string error)
    {
        // Each case writes into a new folder with a unique name, so the fixtures stay unchanged
        // and parallel runs do not meet.
        string scenes = Path.Combine(Path.GetTempPath(), "sendero-autoplay-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(scenes, "solutions"));
        try
        {
            // Only the scene "Nivel 1" is copied, which leaves "Nivel 8" with a solution but no
            // scene.
            File.Copy(Path.Combine(ReplayFolders.Fixtures, "Nivel 1.json"), Path.Combine(scenes, "Nivel 1.json"));
            File.WriteAllText(Path.Combine(scenes, "solutions", scene + ".json"), json);
            var (exit, output, errors) = Autoplay(scene, scenesRoot: scenes);
            Assert.Equal(ExitCodes.BadInput, exit);
            Assert.Contains(error, errors);
            // This case still prints a result line, yet the exit code is that of a bad request and
            // not of a lost level.
            if (error.Length == 0) Assert.Contains("not played; 0 of 1 clicks made; there is no scene named \"Nivel 8\"", output);
        }
        finally
        {
            Directory.Delete(scenes, true);
        }
    }

    [Fact]
    public void TheProgramsOwnContentHasNoSolutionForALevelThatIsNotThere()
    {
        // The whole path the program takes: content beside the program, a fresh data folder, no file touched
        // in the folder the environment names.
        string home = Path.Combine(Path.GetTempPath(), "sendero-autoplay-home-" + Guid.NewGuid().ToString("N"));
        var errors = new StringWriter();
        // The environment is passed in as a function, so the test can name a data folder without
        // changing the real variables. That folder is never created here, and the last assert
        // shows that the run did not create it either.
        int exit = AutoplayRunner.Run(new LaunchOptions { Autoplay = "Nivel 0", Headless = true },
            name => name == "SENDERO_DATA_DIR" ? home : null, TextWriter.Null, errors);
        Assert.Equal(ExitCodes.BadInput, exit);
        Assert.Contains("\"Nivel 0\" has no stored solution", errors.ToString());
        Assert.False(Directory.Exists(home));
    }
}
