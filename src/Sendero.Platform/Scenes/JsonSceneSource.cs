using System.Text.Json;
using Sendero.Platform.Content;
using Sendero.Platform.Entities;
using Sendero.Platform.Scripts;
using Sendero.Platform.Services;

namespace Sendero.Platform.Scenes;

/// <summary>
/// Scenes and templates read from JSON files under a scenes root folder. A scene is checked completely
/// before anything is built; its errors name the file, the entity, the component and the field. Parsed
/// files, checked scenes and templates are kept, so reloading a level (a restart) only builds.
/// </summary>
public sealed class JsonSceneSource : ISceneSource
{
    private readonly Func<string, int> _layerOf;
    private readonly Log? _log;
    private readonly object _gate = new();
    private readonly Dictionary<string, JsonElement> _parsed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BuildPlan> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonTemplate> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SolutionFile.Result?> _solutions = new(StringComparer.Ordinal);

    /// <param name="scenesRoot">The folder holding the scene files and templates/.</param>
    /// <param name="registry">The component classes scene data may name.</param>
    /// <param name="content">Answers whether art, animations and sounds named by [ContentReference] fields exist.</param>
    /// <param name="layerOf">A layer's index by name, or -1 for an unknown name.</param>
    /// <param name="log">Where problems met outside a scene load (a spawn of a broken template) are written.</param>
    public JsonSceneSource(string scenesRoot, ComponentRegistry registry, IContentLookup content, Func<string, int> layerOf, Log? log)
    {
        Catalog = new SceneCatalog(scenesRoot);
        Registry = registry;
        Content = content;
        _layerOf = layerOf;
        _log = log;
    }

    public SceneCatalog Catalog { get; }
    public ComponentRegistry Registry { get; }
    public IContentLookup Content { get; }

    public bool Exists(string sceneName) => Catalog.Exists(sceneName);

    public IReadOnlyList<string> SceneNames() => Catalog.SceneNames();

    public string? Build(Scene scene)
    {
        BuildPlan? plan;
        lock (_gate)
        {
            IReadOnlyList<SceneError> errors = Validate(scene.Name);
            if (errors.Count > 0) return Join(errors);
            plan = _scenes[scene.Name];
        }
        try
        {
            plan.Build(scene, null);
            return null;
        }
        catch (Exception e)
        {
            // A component's constructor or setter threw: that is code, not data, but the game goes on.
            return $"{plan.File}: building the scene failed: {e.GetType().Name}: {e.Message}";
        }
    }

    /// <summary>Checks one scene and every template it uses. Empty when the scene can be built.</summary>
    public IReadOnlyList<SceneError> Validate(string sceneName)
    {
        lock (_gate)
        {
            var session = new ValidationSession();
            ValidateScene(sceneName, session);
            return session.Errors;
        }
    }

    /// <summary>Checks every scene file and every template file under the root.</summary>
    public IReadOnlyList<SceneError> ValidateAll()
    {
        lock (_gate)
        {
            var session = new ValidationSession();
            foreach (string name in Catalog.SceneNames()) ValidateScene(name, session);
            foreach (string path in Catalog.TemplatePaths()) ResolveTemplate(path, session, forInstance: false, out _);
            return session.Errors;
        }
    }

    /// <summary>Checks one template file (and the templates it uses).</summary>
    public IReadOnlyList<SceneError> ValidateTemplate(string path)
    {
        lock (_gate)
        {
            var session = new ValidationSession();
            if (ResolveTemplate(path, session, forInstance: false, out string? problem) is null && session.Errors.Count == 0)
                session.Errors.Add(new SceneError(Catalog.DisplayRoot, problem!));
            return session.Errors;
        }
    }

    /// <summary>The template at a path such as "templates/Bala1", for code that spawns by path.
    /// Null when it is missing or broken; the reasons go to the log.</summary>
    public JsonTemplate? GetTemplate(string path)
    {
        lock (_gate)
        {
            var session = new ValidationSession();
            JsonTemplate? t = ResolveTemplate(path, session, forInstance: false, out string? problem);
            if (t is { IsLoaded: true, TakesArguments: false }) return t;
            WriteToLog(session.Errors, t is { TakesArguments: true } ? SpawnedWithoutArguments(t) : problem);
            return null;
        }
    }

    Template? ISceneSource.FindTemplate(string path) => GetTemplate(path);

    /// <summary>solutions/NAME.json under the root, read on first use and kept like the scene files.</summary>
    public SolutionFile.Result? FindSolution(string sceneName)
    {
        lock (_gate)
        {
            if (_solutions.TryGetValue(sceneName, out SolutionFile.Result? kept)) return kept;
            SolutionFile.Result? read = null;
            if (SceneCatalog.IsSceneName(sceneName))
            {
                string path = SolutionFile.PathFor(Catalog.Root, sceneName);
                if (File.Exists(path)) read = SolutionFile.Load(path);
            }
            _solutions[sceneName] = read;
            return read;
        }
    }

    /// <summary>Forgets every parsed file and checked scene, so edited files are read again.
    /// Template objects stay the same; they are read again at their next use.</summary>
    public void ClearCache()
    {
        lock (_gate)
        {
            _parsed.Clear();
            _scenes.Clear();
            _solutions.Clear();
            foreach (JsonTemplate t in _templates.Values) t.Unload();
        }
    }

    internal int LayerOf(string name) => _layerOf(name);

    internal bool TryLoadTemplate(JsonTemplate template)
    {
        lock (_gate)
        {
            var session = new ValidationSession();
            ResolveTemplate(template.Path, session, forInstance: false, out string? problem);
            if (template is { IsLoaded: true, TakesArguments: false }) return true;
            WriteToLog(session.Errors, template.TakesArguments ? SpawnedWithoutArguments(template) : problem);
            return false;
        }
    }

    internal static string SpawnedWithoutArguments(JsonTemplate template) =>
        $"template \"{template.Path}\" has parameters ({string.Join(", ", template.Parts!.Parameters.Keys)}): " +
        "place it with \"use\" and give them in \"arguments\"; it cannot be spawned";

    private bool ValidateScene(string sceneName, ValidationSession session)
    {
        if (_scenes.ContainsKey(sceneName)) return true;
        if (!Catalog.Exists(sceneName))
        {
            string file = SceneCatalog.IsSceneName(sceneName) ? Catalog.DisplayName(Catalog.SceneFile(sceneName)) : Catalog.DisplayRoot;
            session.Errors.Add(new SceneError(file, $"no scene named \"{sceneName}\""));
            return false;
        }
        string path = Catalog.SceneFile(sceneName);
        string display = Catalog.DisplayName(path);
        if (Parse(path, display, session) is not JsonElement root) return false;
        BuildPlan? plan = new SceneFileReader(this, session, display).ReadScene(root, sceneName);
        if (plan is null) return false;
        _scenes[sceneName] = plan;
        return true;
    }

    /// <summary>The template object for a path, loading and checking its file on first use. Returns null with
    /// a problem to report where the path is used. A template still being read (used by a field inside itself)
    /// is handed out as it is; used as an instance inside itself, it is refused.</summary>
    internal JsonTemplate? ResolveTemplate(string path, ValidationSession session, bool forInstance, out string? problem)
    {
        problem = null;
        if (!SceneCatalog.IsTemplatePath(path))
        {
            problem = $"unknown template \"{path}\" (a template path looks like \"templates/Name\")";
            return null;
        }
        if (!_templates.TryGetValue(path, out JsonTemplate? template))
        {
            if (!Catalog.TemplateExists(path))
            {
                problem = $"unknown template \"{path}\"";
                return null;
            }
            template = new JsonTemplate(path, this);
            _templates[path] = template;
        }
        if (template.IsLoaded) return template;
        if (template.LoadingIn == session)
        {
            if (!forInstance) return template;
            problem = $"template \"{path}\" is used inside itself";
            return null;
        }
        if (template.FailedIn == session)
        {
            problem = $"template \"{path}\" has errors";
            return null;
        }
        if (!Catalog.TemplateExists(path))
        {
            problem = $"unknown template \"{path}\"";
            return null;
        }

        string file = Catalog.TemplateFile(path);
        string display = Catalog.DisplayName(file);
        TemplateParts? parts = null;
        int mark = session.Completed.Count;
        if (Parse(file, display, session) is JsonElement root)
        {
            template.LoadingIn = session;
            try { parts = new SceneFileReader(this, session, display).ReadTemplate(root, path); }
            finally { template.LoadingIn = null; }
        }
        if (parts is not null)
        {
            template.SetLoaded(parts, display);
            session.Completed.Add(template);
            return template;
        }
        template.FailedIn = session;
        for (int i = mark; i < session.Completed.Count; i++) session.Completed[i].Unload();
        session.Completed.RemoveRange(mark, session.Completed.Count - mark);
        problem = $"template \"{path}\" has errors";
        return null;
    }

    private JsonElement? Parse(string fullPath, string display, ValidationSession session)
    {
        if (_parsed.TryGetValue(fullPath, out JsonElement cached)) return cached;
        string text;
        try { text = BoundedFile.ReadText(fullPath, ReadLimits.ContentFile); }
        catch (FileReadError e)
        {
            session.Errors.Add(new SceneError(display, e.Message));
            return null;
        }
        try
        {
            using JsonDocument doc = ContentJson.Parse(text);
            JsonElement root = doc.RootElement.Clone();
            _parsed[fullPath] = root;
            return root;
        }
        catch (ContentDataError e)
        {
            session.Errors.Add(new SceneError(display, e.Message));
            return null;
        }
    }

    private void WriteToLog(IReadOnlyList<SceneError> errors, string? problem)
    {
        if (_log is null) return;
        for (int i = 0; i < errors.Count; i++) _log.Error(errors[i].ToString());
        if (errors.Count == 0 && problem is not null) _log.Error(problem);
    }

    private static string Join(IReadOnlyList<SceneError> errors)
    {
        var lines = new string[errors.Count];
        for (int i = 0; i < lines.Length; i++) lines[i] = errors[i].ToString();
        return string.Join("\n", lines);
    }
}
