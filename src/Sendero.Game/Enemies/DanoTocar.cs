using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Game.Enemies;

/// <summary>
/// Touch damage: the first time the hero touches this area it switches itself off, kills him and is gone.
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
        other.Entity.SendMessage(Messages.HeroDies);
        Entity.Destroy();
    }
}
