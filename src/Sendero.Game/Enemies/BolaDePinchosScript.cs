using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;
using Sendero.Game.Hero;

namespace Sendero.Game.Enemies;

/// <summary>
/// A spiked ball: it kills the hero (by tag) and four kinds of enemy (by exact entity name), then switches
/// its area off and is gone a moment later. Any other enemy rolls past it unharmed.
/// </summary>
[RequiresComponent(typeof(BoxCollider))]
public sealed class BolaDePinchosScript : Behaviour
{
    internal const float RemovalDelay = 0.1f;

    internal static readonly string[] VictimNames = { EntityNames.FishEnemy, EntityNames.TotemEnemy, EntityNames.WhiteEnemy, EntityNames.YellowEnemy };

    private BoxCollider? caja;

    protected override void OnCreate()
    {
        caja = Entity.GetComponent<BoxCollider>();
        if (caja is null) Log.Warning($"BolaDePinchosScript on '{Entity.Path}': no BoxCollider here, so it cannot switch itself off.");
    }

    // Every check runs whatever the earlier ones found.
    protected override void OnTriggerBegin(Collider other)
    {
        Entity touched = other.Entity;
        if (touched.Tag == Tags.Hero)
        {
            Strike();
            HeroKill.By(this, touched, DeathCause.SpikedBall);
        }
        for (int i = 0; i < VictimNames.Length; i++)
            if (touched.Name == VictimNames[i])
            {
                Strike();
                touched.SendMessage(Messages.EnemyDiesOnSpikes);
            }
    }

    private void Strike()
    {
        if (caja is not null) caja.Enabled = false;
        Entity.Destroy(RemovalDelay);
    }
}
