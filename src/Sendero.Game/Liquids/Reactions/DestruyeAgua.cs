using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Game.Liquids.Reactions;

/// <summary>
/// A drain: every drop that enters is switched off. The drop is not handed back to its spawner, which
/// still counts it as thrown and so never throws it again.
/// </summary>
public sealed class DestruyeAgua : Behaviour
{
    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != Tags.LiquidDrop) return;
        other.Entity.SetActive(false);
    }
}
