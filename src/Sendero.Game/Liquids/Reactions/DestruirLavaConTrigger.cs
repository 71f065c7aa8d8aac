using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Game.Liquids.Reactions;

/// <summary>
/// Takes the touching collider off every drop that enters. The drop itself stays: it keeps flying and
/// being drawn, but that collider touches nothing any more, so a drop with only one falls out of the level.
/// </summary>
public sealed class DestruirLavaConTrigger : Behaviour
{
    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != Tags.LiquidDrop) return;
        other.Entity.DestroyComponent(other);
    }
}
