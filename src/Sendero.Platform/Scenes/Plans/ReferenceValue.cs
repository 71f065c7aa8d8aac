using Sendero.Platform.Entities;

namespace Sendero.Platform.Scenes;

/// <summary>A reference to an entity of the same build, or to one of its components. The target is filled in
/// once the whole file has been read, so references may point forward.</summary>
internal sealed class ReferenceValue : ValuePlan
{
    /// <summary>Index of the target entity in the plan.</summary>
    public int Node = -1;

    /// <summary>Index of the target component on that entity, or -1 for the entity itself.</summary>
    public int ComponentIndex = -1;

    public override object? Produce(Entity[] built)
    {
        Entity target = built[Node];
        return ComponentIndex < 0 ? target : target.Components[ComponentIndex];
    }

    public override ValuePlan Rebase(int offset) => new ReferenceValue { Node = Node + offset, ComponentIndex = ComponentIndex };
}
