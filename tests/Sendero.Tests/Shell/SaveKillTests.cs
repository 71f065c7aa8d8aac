using System.Diagnostics;
using System.Globalization;
using Sendero.Game.Shell;
using Sendero.Tests.Desktop;
using Xunit.Abstractions;

namespace Sendero.Tests.Shell;

/// <summary>
/// The progress file against a kill at any moment of a save. A child process (Sendero.SaveLoop) loads the file
/// as the game does and saves a rising count in a loop; it is killed at a random point, hundreds of times, and
/// after each kill the next child must load a whole file holding the last count saved or the one being saved.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private const int Workers = 6;
    private const int KillsPerWorker = 50;
    private static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(30);

    private readonly ITestOutputHelper _output;
    private readonly string _root = Directory.CreateTempSubdirectory("sendero-kills").FullName;

    public SaveKillTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static string HelperPath => Path.Combine(AppContext.BaseDirectory, "Sendero.SaveLoop.dll");

    /// <summary>What one kill left behind.</summary>
    private readonly record struct Kill(int Confirmed, int OnDisk, bool TemporaryLeft);

    [Fact]
    public void AKillAtAnyPointOfASaveLeavesAWholeFileWithTheLastOrTheNextCount()
    {
        var kills = new List<Kill>[Workers];
        Parallel.For(0, Workers, worker => kills[worker] = KillRepeatedly(worker));

        Kill[] all = kills.SelectMany(k => k).ToArray();
        Assert.Equal(Workers * KillsPerWorker, all.Length);
        // Figures of this run, to see where the kills landed; nothing here is a pass mark.
        _output.WriteLine($"{all.Length} kills: {all.Count(k => k.OnDisk == k.Confirmed)} left the last count saved, " +
            $"{all.Count(k => k.OnDisk == k.Confirmed + 1)} the one being saved, {all.Count(k => k.TemporaryLeft)} a temporary file.");
    }

    private List<Kill> KillRepeatedly(int worker)
    {
        var random = new Random(7919 * (worker + 1));
        string data = Path.Combine(_root, "worker" + worker);
        string file = Path.Combine(data, CargarYGuardar.FileName);
        int onDisk = 0;
        var kills = new List<Kill>(KillsPerWorker);
        for (int k = 0; k < KillsPerWorker; k++)
        {
            using Process child = Start(data);
            string loaded = ReadLine(child);
            Assert.Equal($"loaded {onDisk}", loaded);

            // What it says before it dies: only saves, and the last one it finished.
            int confirmed = onDisk;
            for (int saves = random.Next(0, 12); saves > 0; saves--) confirmed = Saved(ReadLine(child));
            Thread.SpinWait(random.Next(0, 20_000));
            child.Kill();
            child.WaitForExit();
            foreach (string line in child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
                confirmed = Saved(line);

            int held = 0;
            if (File.Exists(file))
            {
                byte[] bytes = File.ReadAllBytes(file);
                held = BitConverter.ToInt32(bytes, bytes.Length - 5);
                Assert.Equal(ProgressBytes.Build(CargarYGuardar.LibraryName, held), bytes);
            }
            else
            {
                // Killed inside the very first save: no file yet, and none was lost.
                Assert.True(confirmed == 0, $"kill {k} of worker {worker}: no file after the save of {confirmed}");
            }
            Assert.True(held == confirmed || held == confirmed + 1, $"kill {k} of worker {worker}: the file holds {held}, the last save was {confirmed}");
            string[] entries = Directory.Exists(data) ? Directory.GetFileSystemEntries(data).Select(e => Path.GetFileName(e)).ToArray() : Array.Empty<string>();
            Assert.Subset(new HashSet<string> { "datos.dat", "datos.dat.tmp" }, entries.ToHashSet());
            kills.Add(new Kill(confirmed, held, entries.Contains("datos.dat.tmp")));
            onDisk = held;
        }
        return kills;
    }

    private static int Saved(string line)
    {
        Assert.StartsWith("saved ", line);
        return int.Parse(line["saved ".Length..], CultureInfo.InvariantCulture);
    }

    // Its standard input stays open while it runs: the helper ends itself when the test goes away.
    private static Process Start(string data) => Process.Start(ProgramRun.StartInfo(HelperPath, new[] { data }))!;

    private static string ReadLine(Process child)
    {
        Task<string?> line = child.StandardOutput.ReadLineAsync();
        if (!line.Wait(LineTimeout)) Assert.Fail("the save loop stopped answering");
        return line.Result ?? throw new Xunit.Sdk.XunitException($"the save loop ended with code {WaitAndCode(child)}");
    }

    private static int WaitAndCode(Process child)
    {
        child.WaitForExit();
        return child.ExitCode;
    }
}
