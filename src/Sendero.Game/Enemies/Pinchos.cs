using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;
using Sendero.Game.Hero;

namespace Sendero.Game.Enemies;

/// <summary>
/// Spikes: the first time the hero touches them they switch their own area off and kill him, pushing him up
/// by <see cref="ImpulsoPinchos"/>. The spikes themselves stay in the level.
/// </summary>
[RequiresComponent(typeof(BoxCollider))]
public sealed class Pinchos : Behaviour
{
    private BoxCollider? caja;

    /// <summary>The upward impulse handed to the hero's death on spikes.</summary>
    public float ImpulsoPinchos;

    protected override void OnCreate()
    {
        caja = Entity.GetComponent<BoxCollider>();
        if (caja is null) Log.Warning($"Pinchos on '{Entity.Path}': no BoxCollider here, so it cannot switch itself off.");
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != Tags.Hero) return;
        if (caja is not null) caja.Enabled = false;
        HeroKill.OnSpikes(this, other.Entity, ImpulsoPinchos);
    }
}
