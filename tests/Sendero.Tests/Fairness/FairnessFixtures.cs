using Sendero.Headless;
using Sendero.Platform.Scripts;
using Sendero.Tests.Autoplay;

namespace Sendero.Tests.Fairness;

/// <summary>
/// Small levels for the fairness check (Fixtures/), played with the game's art and behaviours. In "Nivel 1" two
/// pins stand in the hero's way, so either order wins; "Nivel 2" adds a pin over the flag that holds nothing;
/// in "Nivel 3" a watcher kills the hero held up at the one pin, so it must go by about 1.25 s; in "Nivel 4"
/// the pin is out of the way and the hero wins by himself.
/// </summary>
internal static class FairnessFixtures
{
    public static string Folder => Path.Combine(ReplayFolders.Repository, "tests", "Sendero.Tests", "Fairness", "Fixtures");

    public static FairnessReport Check(string level) => Check(Folder, level);

    /// <summary>The report of one level of a scenes folder.</summary>
    public static FairnessReport Check(string scenesRoot, string level)
    {
        string data = LevelReplay.CreateFreshDataFolder();
        try
        {
            GameSetup setup = LevelReplay.ForContent(SolutionSweep.SharedFor(ReplayFolders.Content, scenesRoot), data);
            return new FairnessCheck(setup, 1.0 / 60).Run(new[] { level })[0];
        }
        finally
        {
            LevelReplay.DeleteDataFolder(data);
        }
    }

    /// <summary>A fixture level with a solution file of the test's own; <paramref name="edit"/> may change the scene's text.</summary>
    public static FairnessReport CheckWith(string level, string solutionJson, Func<string, string>? edit = null)
    {
        using var scenes = new ScratchLevel(level, solutionJson, edit);
        return Check(scenes.Root, level);
    }

    /// <summary>A scenes folder of its own holding one fixture level and its solution, removed at the end.</summary>
    public sealed class ScratchLevel : IDisposable
    {
        public ScratchLevel(string level, string solutionJson, Func<string, string>? edit = null)
        {
            Root = Path.Combine(Path.GetTempPath(), "sendero-fairness-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(Root, SolutionFile.FolderName));
            string scene = File.ReadAllText(Path.Combine(Folder, level + ".json"));
            File.WriteAllText(Path.Combine(Root, level + ".json"), edit is null ? scene : edit(scene));
            File.WriteAllText(SolutionFile.PathFor(Root, level), solutionJson);
        }

        public string Root { get; }

        public void Dispose() => Directory.Delete(Root, true);
    }
}
