/*
 * Validates the repository's real scene data, so a broken data file fails the test run. Content is
 * loaded once, on first use, from the scenes folder found by ScenesFolder, and is shared by these
 * tests and by OperationNameTests. Problems are gathered into one list and printed together, so
 * that a single run shows them all.
 */
using Sendero.Game.Shell;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.Scenes;

/// <summary>Everything kept under scenes/ must load: content libraries, every scene and every template.</summary>
public class RepositoryScenesTests
{
    internal static readonly Lazy<GameContent> Content = new(() => GameContent.Load(ScenesFolder(), new Log()));

    [Fact]
    public void ContentLibrariesLoadWithoutErrors()
    {
        GameContent content = Content.Value;
        var problems = content.Art.Errors.Concat(content.Animations.Errors).Concat(content.Sounds.Errors).Concat(content.Materials.Errors).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void EverySceneAndTemplateFileValidates()
    {
        var log = new Log();
        JsonSceneSource source = Content.Value.CreateSceneSource(log, typeof(GameManagerScript).Assembly);
        // A problem reported more than once with the same text is listed once.
        var problems = source.ValidateAll().Select(e => e.ToString()).Distinct().ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void FilesUnderScenesAreScenesTemplatesOrContent()
    {
        string scenes = ScenesFolder();
        string[] contentFolders = { GameContent.ArtFolder, GameContent.AnimationFolder, GameContent.SoundFolder, GameContent.MaterialFolder, "fonts", GameContent.ShaderFolder, "solutions" };
        var strays = new List<string>();
        foreach (string file in Directory.EnumerateFiles(scenes, "*.json", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(scenes, file).Replace('\\', '/');
            // The first folder decides: "art/x/y.json" gives "art", and a file directly under
            // scenes gives an empty text, which is accepted.
            string top = relative.Contains('/') ? relative[..relative.IndexOf('/')] : "";
            bool known = top.Length == 0 || top == SceneCatalog.TemplatesFolder || contentFolders.Contains(top);
            if (!known) strays.Add(relative);
        }
        Assert.True(strays.Count == 0, "neither scenes, templates nor content: " + string.Join(", ", strays));
    }

    internal static string ScenesFolder()
    {
        // Climbs from the test binaries' folder to the one holding the solution file, so the
        // result does not depend on the working directory.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Sendero.sln"))) return Path.Combine(d.FullName, "scenes");
        throw new InvalidOperationException("No Sendero.sln above " + AppContext.BaseDirectory);
    }
}
