using Sendero.Headless;

namespace Sendero.Tests.Autoplay;

/// <summary>The repository's content folder and this folder's fixture levels, found from wherever the tests run.</summary>
internal static class ReplayFolders
{
    public static string Repository
    {
        get
        {
            for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Sendero.sln")) && Directory.Exists(Path.Combine(d.FullName, "scenes")))
                    return d.FullName;
            throw new DirectoryNotFoundException("No repository above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The game's content: scenes, art, animations, sounds, and solutions/.</summary>
    public static string Content => Path.Combine(Repository, "scenes");

    /// <summary>Tiny levels built from the game's behaviours, with their solutions; art and the rest come from <see cref="Content"/>.</summary>
    public static string Fixtures => Path.Combine(Repository, "tests", "Sendero.Tests", "Autoplay", "Fixtures");

    /// <summary>A setup playing the fixture levels with the real content. The data folder is a fresh one per call.</summary>
    public static GameSetup FixtureSetup(string dataFolder) => LevelReplay.ForContent(Content, dataFolder, Fixtures);
}
