using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Game.Liquids.Reactions;

/// <summary>
/// A grate drops fall through: while a drop stays in it, the first collider on the drop's entity is switched
/// off for good. A drop with a single collider then falls through the grate and everything below it.
/// </summary>
public sealed class RejaScript : Behaviour
{
    protected override void OnTriggerPersist(Collider other)
    {
        if (other.Entity.Tag != Tags.LiquidDrop) return;
        Collider? first = other.Entity.GetComponent<Collider>();
        if (first is not null) first.Enabled = false;
    }
}
