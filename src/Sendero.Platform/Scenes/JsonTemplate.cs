using Sendero.Platform.Entities;

namespace Sendero.Platform.Scenes;

/// <summary>
/// A template read from scenes/templates/. There is one object per path for the life of its source, so
/// every field that names the template holds the same object. Each spawn builds an independent copy.
/// </summary>
public sealed class JsonTemplate : Template
{
    private readonly JsonSceneSource _source;
    private BuildPlan? _plan;

    internal JsonTemplate(string path, JsonSceneSource source) : base(path) => _source = source;

    /// <summary>True once the template's file has been read and checked without errors.</summary>
    public bool IsLoaded => Parts is not null;

    /// <summary>True for a template with parameters: it is placed as an instance that gives them, never spawned.</summary>
    public bool TakesArguments => Parts is { Parameters.Count: > 0 };

    /// <summary>The name of the template's root entity, once loaded.</summary>
    public string? RootName => Parts?.Nodes[0].Name;

    internal TemplateParts? Parts { get; private set; }

    // Load bookkeeping, used only by the source while it validates.
    internal ValidationSession? LoadingIn;
    internal ValidationSession? FailedIn;

    internal void SetLoaded(TemplateParts parts, string file)
    {
        Parts = parts;
        _plan = parts.Parameters.Count == 0 ? new BuildPlan(file, parts.Nodes) : null;
    }

    internal void Unload()
    {
        Parts = null;
        _plan = null;
    }

    protected internal override Entity Build(Scene scene, Entity? parent)
    {
        if (_plan is null && !_source.TryLoadTemplate(this))
        {
            // The problems are in the log; an empty stand-in keeps the game running.
            Entity empty = scene.CreateEntity(Path[(Path.LastIndexOf('/') + 1)..], parent);
            empty.TemplatePath = Path;
            return empty;
        }
        Entity root = _plan!.Build(scene, parent)!;
        root.TemplatePath = Path;
        return root;
    }
}
