/*
 * Feeds whole command lines to CommandLineParser and checks the ParseOutcome. The exit code tells
 * the outcomes apart: null means the program goes on with Options, 0 means help was asked for, and
 * 2 means the line was refused, with Options null and the reason in Error. Warnings leave the exit
 * code null.
 */
using Sendero.Desktop.CommandLine;
using Sendero.Headless;
using Sendero.Platform.Scripts;

namespace Sendero.Tests.Desktop;

public class CommandLineParserTests
{
    /// <summary>
    /// Splitting an empty string would give one empty argument instead of none, hence the special
    /// case. Arguments are cut at each space, so a test line cannot hold a value with a space in
    /// it.
    /// </summary>
    private static ParseOutcome Parse(string line) =>
        CommandLineParser.Parse(line.Length == 0 ? Array.Empty<string>() : line.Split(' '));

    [Fact]
    public void NoArgumentsGiveThePlayersDefaults()
    {
        ParseOutcome outcome = Parse("");
        Assert.Null(outcome.ExitCode);
        // This compares by value, as GoodLinesRun does, so a new LaunchOptions stands for the full
        // set of defaults.
        Assert.Equal(new LaunchOptions(), outcome.Options);
        Assert.Equal("Menu", outcome.Options!.Scene);
        Assert.Equal(1.0 / 60.0, outcome.Options.FrameTime);
    }

    /// <summary>
    /// Each row names just the fields that differ from the defaults, so an option that also changed
    /// another field would fail. "--scene=Menu" is missing from its expected value because Menu is
    /// the default. Both "--name value" and "--name=value" are covered, and 1e1 is read as 10
    /// seconds.
    /// </summary>
    public static TheoryData<string, LaunchOptions> GoodLines => new()
    {
        { "--scene Nivel_7", new LaunchOptions { Scene = "Nivel_7" } },
        { "--frames 300 --screenshot out/menu.png --data-dir /tmp/d",
            new LaunchOptions { Frames = 300, Screenshot = "out/menu.png", DataDir = "/tmp/d" } },
        { "--headless --input clicks.json --seconds 2.5 --dt 0.02 --dump state.json",
            new LaunchOptions { Headless = true, InputScript = "clicks.json", Seconds = 2.5, FrameTime = 0.02, Dump = "state.json" } },
        { "--frames=12 --scene=Menu --headless", new LaunchOptions { Frames = 12, Headless = true } },
        { "--dump final.json --content ../scenes", new LaunchOptions { Dump = "final.json", ContentDir = "../scenes" } },
        { "--seconds 1e1 --headless", new LaunchOptions { Seconds = 10, Headless = true } },
        // The bounds themselves are in.
        { "--headless --dt 0.001 --seconds 86400 --frames 100000000",
            new LaunchOptions { Headless = true, FrameTime = 0.001, Seconds = 86400, Frames = 100_000_000 } },
        { "--dt 0.1 --verbose", new LaunchOptions { FrameTime = 0.1, Verbose = true } },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void GoodLinesRun(string line, LaunchOptions expected)
    {
        ParseOutcome outcome = Parse(line);
        Assert.Null(outcome.Error);
        Assert.Null(outcome.ExitCode);
        Assert.Equal(expected, outcome.Options);
    }

    /// <summary>
    /// The last row has a bad frame count before --help and must still exit with 0, so an error
    /// found earlier in the line does not win over help.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--frames nope --help")]
    public void HelpWinsAndExitsWithZero(string line)
    {
        ParseOutcome outcome = Parse(line);
        Assert.True(outcome.HelpRequested);
        Assert.Equal(0, outcome.ExitCode);
    }

    /// <summary>
    /// Text that cannot be read as a value is quoted as typed, while a number out of range is shown
    /// as read, so 1e-300 appears as 1E-300. A whole number as large as 99999999999 must be called
    /// too large, not malformed. "--headless" after --frames counts as a missing value, but "-5" is
    /// taken as the value and then refused. Seconds accept exponents; frames do not.
    /// </summary>
    [Theory]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    [InlineData("-x", "unknown option '-x'")]
    [InlineData("Menu", "unexpected argument 'Menu'")]
    [InlineData("--frames", "--frames needs a value (a whole number of frames, 1 or more)")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames 0", "--frames: '0' is not a whole number of frames, 1 or more")]
    [InlineData("--frames -5", "--frames: '-5' is not a whole number")]
    [InlineData("--frames 2.5", "--frames: '2.5' is not a whole number")]
    [InlineData("--frames 99999999999", "--frames: 99999999999 is too large; a run is at most 100000000 frames")]
    [InlineData("--frames 100000001", "--frames: 100000001 is too large; a run is at most 100000000 frames")]
    [InlineData("--frames +5", "--frames: '+5' is not a whole number")]
    [InlineData("--frames 1e3", "--frames: '1e3' is not a whole number")]
    [InlineData("--headless --seconds 0", "--seconds: '0' is not a number of seconds above 0")]
    [InlineData("--headless --seconds NaN", "--seconds: 'NaN' is not a number of seconds above 0")]
    [InlineData("--headless --dt -1", "--dt: '-1' is not a number of seconds above 0")]
    [InlineData("--headless --dt 5", "--dt: 5 is longer than the longest frame time, 0.1 s")]
    [InlineData("--headless --dt 0.5", "--dt: 0.5 is longer than the longest frame time, 0.1 s")]
    [InlineData("--headless --dt 1e-300", "--dt: 1E-300 is shorter than the shortest frame time, 0.001 s")]
    [InlineData("--headless --dt 0.0009", "--dt: 0.0009 is shorter than the shortest frame time, 0.001 s")]
    [InlineData("--headless --dt Infinity", "--dt: 'Infinity' is not a number of seconds above 0")]
    [InlineData("--headless --seconds 86401", "--seconds: 86401 is longer than the longest run, 86400 s")]
    [InlineData("--headless --seconds 1e300", "--seconds: 1E+300 is longer than the longest run, 86400 s")]
    [InlineData("--headless --seconds -0", "--seconds: '-0' is not a number of seconds above 0")]
    [InlineData("--verbose=yes", "--verbose takes no value")]
    [InlineData("--headless --dt 1,5", "--dt: '1,5' is not a number")]
    [InlineData("--seconds 3", "--seconds only applies to --headless runs")]
    [InlineData("--scene A --scene B", "--scene is given more than once")]
    [InlineData("--scene=", "--scene: '' is not a name")]
    [InlineData("--headless=yes", "--headless takes no value")]
    public void BadLinesSayWhatIsWrongAndExitWithTwo(string line, string message)
    {
        ParseOutcome outcome = Parse(line);
        Assert.Null(outcome.Options);
        Assert.Equal(2, outcome.ExitCode);
        // Contains lets a row give only the start of a long message, as "--frames -5" does.
        Assert.Contains(message, outcome.Error);
    }

    /// <summary>
    /// The same option is given with and without --headless: both lines are accepted, and only the
    /// headless one, which has no window to capture, carries the warning.
    /// </summary>
    [Theory]
    [InlineData("--headless --screenshot shot.png", true)]
    [InlineData("--screenshot shot.png", false)]
    public void AScreenshotWithoutAWindowIsOnlyAWarning(string line, bool warned)
    {
        ParseOutcome outcome = Parse(line);
        Assert.Null(outcome.ExitCode);
        Assert.Equal(warned, outcome.Warnings.Any(w => w.Contains("--screenshot needs a window")));
    }
}
