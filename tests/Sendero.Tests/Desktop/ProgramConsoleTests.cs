namespace Sendero.Tests.Desktop;

/// <summary>What the program prints: the console is for warnings and errors, the rest only with --verbose.</summary>
public sealed class ProgramConsoleTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("sendero-console").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEnemyThatLooksEveryFrameKeepsItsLinesOffTheConsoleUnlessVerbose(bool verbose)
    {
        // Nivel 14's gunman looks down the path from the first frame, a development line each frame.
        var args = new List<string> { "--headless", "--scene", "Nivel 14", "--seconds", "1", "--data-dir", _data };
        if (verbose) args.Add("--verbose");

        ProgramRun.Result run = ProgramRun.Run(ProgramRun.ProgramPath, args);

        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.ErrorLines);
        string[] development = run.OutputLines.Where(l => l.Contains("] info: ")).ToArray();
        Assert.StartsWith("Headless run: 60 frames", run.OutputLines.Last());
        if (verbose) Assert.True(development.Length >= 60, $"{development.Length} development lines in 60 frames");
        else Assert.Single(run.OutputLines);
    }
}
