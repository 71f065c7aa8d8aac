/*
 * Runs the built program as a child process with bad arguments or unusual files, then checks its
 * exit code and error text. Each case is one command line; words in capitals are replaced by files
 * made in a temporary directory. ProgramRun.Game supplies the time limit, so a run that hangs is
 * killed and fails the test.
 */
using Sendero.Tests.Platform;

namespace Sendero.Tests.Desktop;

/// <summary>The program given what no player would: each ends at once with a message saying what is wrong,
/// never a crash, a stall or hours of running.</summary>
public sealed class HostileInputTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so pipes, links and saved data from one case
    /// cannot reach another.
    /// </summary>
    private readonly string _top = Directory.CreateTempSubdirectory("sendero-hostile").FullName;

    public void Dispose() => Directory.Delete(_top, recursive: true);

    private string Data => Path.Combine(_top, "data");

    [Theory]
    [InlineData("--headless --input /dev/zero", 2, "Input script /dev/zero: is over the size limit of 4 MiB")]
    [InlineData("--headless --input PIPE", 2, "not valid JSON")]
    [InlineData("--headless --input " + NonRegularFiles.ReadFailsWithIoError, 2, "cannot be read: ")]
    [InlineData("--headless --dt 1e-300", 2, "--dt: 1E-300 is shorter than the shortest frame time, 0.001 s")]
    [InlineData("--headless --seconds 1e12", 2, "--seconds: 1000000000000 is longer than the longest run")]
    [InlineData("--frames 99999999999", 2, "--frames: 99999999999 is too large")]
    [InlineData("--headless --scene SCENE_LINKED_TO_DEV_ZERO", 1, "Nivel 1.json: is over the size limit of 4 MiB")]
    public void EndsWithAMessageSayingWhatIsWrong(string line, int exitCode, string message)
    {
        var args = new List<string>();
        // Splitting on spaces means no argument in a case can contain one. "Nivel 1" does, so its
        // placeholder adds the scene name as a single argument, followed by --content and the
        // directory.
        foreach (string word in line.Split(' '))
        {
            switch (word)
            {
                case "PIPE":
                    string pipe = Path.Combine(_top, "clicks.json");
                    NonRegularFiles.MakePipe(pipe);
                    args.Add(pipe);
                    break;
                case "SCENE_LINKED_TO_DEV_ZERO":
                    string scenes = Path.Combine(_top, "scenes");
                    Directory.CreateDirectory(scenes);
                    File.CreateSymbolicLink(Path.Combine(scenes, "Nivel 1.json"), "/dev/zero");
                    args.AddRange(new[] { "Nivel 1", "--content", scenes });
                    break;
                default:
                    args.Add(word);
                    break;
            }
        }
        args.AddRange(new[] { "--data-dir", Data });

        ProgramRun.Result run = ProgramRun.Game(args.ToArray());

        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(message, run.Errors);
    }
}
