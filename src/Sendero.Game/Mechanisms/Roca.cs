using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Mechanisms;

/// <summary>
/// A rock catch: when the entity named "Roca" reaches one of this entity's triggers, the edge collider here
/// switches on (for good), and what it blocks is the scene's choice. Only the name counts, not the tag.
/// </summary>
[RequiresComponent(typeof(EdgeCollider))]
public sealed class Roca : Behaviour
{
    private EdgeCollider? edge;

    protected override void OnCreate() => edge = GetOwnComponent<EdgeCollider>();

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Name == EntityNames.Rock && edge is not null) edge.Enabled = true;
    }
}
