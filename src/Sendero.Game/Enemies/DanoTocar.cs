using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Game.Hero;

namespace Sendero.Game.Enemies;

/// <summary>
/// Touch damage: the first time the hero touches this area it switches itself off, kills him and is gone.
/// Inside an enemy it is that enemy's touch; elsewhere, thorns.
/// </summary>
public sealed class DanoTocar : Behaviour
{
    private BoxCollider? caja;

    protected override void OnCreate()
    {
        caja = Entity.GetComponent<BoxCollider>();
        if (caja is null) Log.Warning($"DanoTocar on '{Entity.Path}': no BoxCollider here, so it cannot switch itself off.");
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != Tags.Hero) return;
        if (caja is not null) caja.Enabled = false;
        HeroKill.By(this, other.Entity, OnAnEnemy() ? DeathCause.Enemy : DeathCause.Spikes);
        Entity.Destroy();
    }

    // On an enemy the area is his touch; anywhere else it is thorns.
    private bool OnAnEnemy()
    {
        for (Entity? e = Entity; e is not null; e = e.Parent)
            if (e.Tag == Tags.Enemy) return true;
        return false;
    }
}
