using Sendero.Platform.Entities;

namespace Sendero.Platform.Scenes;

/// <summary>
/// A checked scene or template, flattened: entities in creation order (a parent before its children) with
/// every field value resolved to a plan index. Building walks it twice: create the entities and their
/// components, then set the fields, so references may point to entities made later.
/// </summary>
internal sealed class BuildPlan
{
    private readonly EntityPlan[] _nodes;
    private Entity[]? _spare;

    public BuildPlan(string file, EntityPlan[] nodes)
    {
        File = file;
        _nodes = nodes;
    }

    public string File { get; }
    public int Count => _nodes.Length;

    /// <summary>Builds every entity; roots go under <paramref name="parent"/> (the scene root when null).
    /// Returns the first root, or null for an empty plan.</summary>
    public Entity? Build(Scene scene, Entity? parent)
    {
        if (_nodes.Length == 0) return null;
        // Spawning the same template again reuses the index array; a nested build gets its own.
        Entity[] built = _spare ?? new Entity[_nodes.Length];
        _spare = null;
        try
        {
            for (int i = 0; i < _nodes.Length; i++)
            {
                EntityPlan n = _nodes[i];
                Entity e = scene.CreateEntity(n.Name, n.Parent < 0 ? parent : built[n.Parent]);
                e.Tag = n.Tag;
                e.Layer = n.Layer;
                e.LocalPosition = n.Position;
                e.LocalRotation = n.Rotation;
                e.LocalScale = n.Scale;
                if (!n.Active) e.SetActiveWhileBuilding(false);
                if (n.TemplatePath is not null) e.TemplatePath = n.TemplatePath;
                for (int c = 0; c < n.Components.Count; c++) e.AddComponent(n.Components[c].Type.Create());
                built[i] = e;
            }
            for (int i = 0; i < _nodes.Length; i++)
            {
                EntityPlan n = _nodes[i];
                Entity e = built[i];
                for (int c = 0; c < n.Components.Count; c++)
                {
                    List<FieldAssignment> fields = n.Components[c].Fields;
                    Component component = e.Components[c];
                    for (int f = 0; f < fields.Count; f++) fields[f].Field.Set(component, fields[f].Value.Produce(built));
                }
            }
            return built[0];
        }
        finally
        {
            Array.Clear(built);
            _spare = built;
        }
    }
}
