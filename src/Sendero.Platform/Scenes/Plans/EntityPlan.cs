using System.Numerics;

namespace Sendero.Platform.Scenes;

/// <summary>One entity to build: its own values, its parent's index in the plan and its components.</summary>
internal sealed class EntityPlan
{
    public string Name = "";
    public string Tag = "";
    public int Layer;
    public bool Active = true;
    public Vector2 Position;
    public float Rotation;
    public Vector2 Scale = Vector2.One;

    /// <summary>Index of the parent in the plan; -1 for a root (placed under the build's parent).</summary>
    public int Parent = -1;

    /// <summary>Set on the root of a template instance.</summary>
    public string? TemplatePath;

    public List<ComponentPlan> Components { get; } = new();

    /// <summary>A copy placed at <paramref name="offset"/> in a bigger plan.</summary>
    public EntityPlan Rebase(int offset, int parent)
    {
        var copy = new EntityPlan
        {
            Name = Name, Tag = Tag, Layer = Layer, Active = Active,
            Position = Position, Rotation = Rotation, Scale = Scale,
            Parent = parent, TemplatePath = TemplatePath,
        };
        for (int i = 0; i < Components.Count; i++) copy.Components.Add(Components[i].Rebase(offset));
        return copy;
    }

    public int FindComponent(Type type)
    {
        for (int i = 0; i < Components.Count; i++)
            if (type.IsAssignableFrom(Components[i].Type.Type)) return i;
        return -1;
    }
}
