using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Game.Liquids.Reactions;

/// <summary>
/// On a water body: tells every rising-water area it touches that water has arrived. The area itself makes
/// sure it rises only once.
/// </summary>
public sealed class AguaIniciadorDeAnimacionAgua : Behaviour
{
    /// <summary>Lava: never starts a rise.</summary>
    public bool EsLava;

    protected override void OnTriggerBegin(Collider other)
    {
        if (EsLava || other.Entity.Tag != Tags.RisingWaterArea) return;
        other.Entity.SendMessage(Messages.StartRisingWater);
    }
}
