using Sendero.Platform.Scenes;

namespace Sendero.Tests.Scenes;

/// <summary>
/// A throwaway scenes folder holding a copy of the repository's templates, for tests that load scenes of
/// their own written beside them. <see cref="Top"/> is the folder to give the engine as its data folder;
/// disposing removes everything. (SceneFolder is the other kind: test components and made-up layers.)
/// </summary>
internal sealed class ScratchScenes : IDisposable
{
    public ScratchScenes(string purpose)
    {
        Top = Path.Combine(Path.GetTempPath(), $"sendero-{purpose}-{Guid.NewGuid():N}");
        Root = Path.Combine(Top, "scenes");
        string templates = Path.Combine(RepositoryScenesTests.ScenesFolder(), SceneCatalog.TemplatesFolder);
        foreach (string file in Directory.EnumerateFiles(templates, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(Root, SceneCatalog.TemplatesFolder, Path.GetRelativePath(templates, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public string Top { get; }

    /// <summary>The scenes folder.</summary>
    public string Root { get; }

    /// <summary>Writes a scene file ("NAME.json") into the folder.</summary>
    public void Write(string sceneName, string json) => File.WriteAllText(Path.Combine(Root, sceneName + ".json"), json);

    public void Dispose()
    {
        try { Directory.Delete(Top, recursive: true); } catch (IOException) { }
    }
}
