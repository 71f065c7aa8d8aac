namespace Sendero.Platform.Scenes;

/// <summary>
/// The scene and template files under a scenes root folder. A scene is a .json file directly in the root,
/// named exactly as the scene; a template is a .json file under templates/, named by its path without the
/// extension ("templates/Bala1"). A few root files are other data, not scenes (the layer table).
/// </summary>
public sealed class SceneCatalog
{
    public const string TemplatesFolder = "templates";
    private static readonly string[] NotScenes = { "layers", "sorting-layers" };

    public SceneCatalog(string root)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        DisplayRoot = Path.GetFileName(Root);
    }

    /// <summary>The full path of the root folder.</summary>
    public string Root { get; }

    /// <summary>The root folder's own name, which starts every file name in messages ("scenes/Menu.json").</summary>
    public string DisplayRoot { get; }

    /// <summary>Every scene name, in ordinal order.</summary>
    public IReadOnlyList<string> SceneNames()
    {
        var names = new List<string>();
        if (!Directory.Exists(Root)) return names;
        foreach (string file in Directory.EnumerateFiles(Root, "*.json", SearchOption.TopDirectoryOnly))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (IsSceneName(name)) names.Add(name);
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public bool Exists(string sceneName) => IsSceneName(sceneName) && FileExistsExactly(SceneFile(sceneName));

    /// <summary>Every template path under templates/, in ordinal order.</summary>
    public IReadOnlyList<string> TemplatePaths()
    {
        var paths = new List<string>();
        string folder = Path.Combine(Root, TemplatesFolder);
        if (!Directory.Exists(folder)) return paths;
        foreach (string file in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
            paths.Add(relative[..^".json".Length]);
        }
        paths.Sort(StringComparer.Ordinal);
        return paths;
    }

    public bool TemplateExists(string path) => IsTemplatePath(path) && FileExistsExactly(TemplateFile(path));

    public string SceneFile(string sceneName) => Path.Combine(Root, sceneName + ".json");

    public string TemplateFile(string path) => Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar) + ".json");

    /// <summary>A file as messages name it: the root folder's name and the path inside it.</summary>
    public string DisplayName(string fullPath) => DisplayRoot + "/" + Path.GetRelativePath(Root, fullPath).Replace('\\', '/');

    public static bool IsSceneName(string name) =>
        name.Length > 0 && name[0] != '.' && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && name.IndexOfAny(new[] { '/', '\\' }) < 0 && Array.IndexOf(NotScenes, name) < 0;

    /// <summary>"templates/Name" or "templates/folder/Name": no empty, "." or ".." parts, forward slashes only.</summary>
    public static bool IsTemplatePath(string path)
    {
        if (!path.StartsWith(TemplatesFolder + "/", StringComparison.Ordinal) || path.Contains('\\')) return false;
        foreach (string part in path.Split('/'))
            if (part.Length == 0 || part == "." || part == ".." || part.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        return true;
    }

    // Scene names are matched exactly, also on file systems that ignore letter case.
    private static bool FileExistsExactly(string fullPath)
    {
        if (!File.Exists(fullPath)) return false;
        string folder = Path.GetDirectoryName(fullPath)!;
        string name = Path.GetFileName(fullPath);
        foreach (string found in Directory.EnumerateFiles(folder, name))
            if (Path.GetFileName(found) == name) return true;
        return false;
    }
}
