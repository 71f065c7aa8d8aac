using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Routines;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Enemies;

/// <summary>
/// An armed enemy's gun. Its trigger area is the range; the enemy switches the gun on when it sees the hero.
/// The hero entering the range halts the enemy and starts a chain of shots: the first after
/// <see cref="FirstShotDelay"/> seconds, then one every <see cref="RepeatDelay"/> seconds. Any contact ending
/// with the range switches the gun off, which ends every chain.
/// </summary>
public sealed class Arma1 : Behaviour
{
    internal const float FirstShotDelay = 0.7f;
    internal const float RepeatDelay = 1f;

    /// <summary>The enemy that carries the gun: it halts and plays its attack.</summary>
    [Required]
    public Entity? Enemigo;

    /// <summary>The bullet, spawned under the gun at the template's own placement.</summary>
    [Required]
    public Template? Bala;

    private bool warnedNoEnemy;
    private bool warnedNoBullet;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != Tags.Hero) return;
        TellEnemy(Messages.HaltEnemy);
        // Each hero contact starts one more chain: two without an end between them fire twice as fast.
        StartRoutine(DisparaBala());
    }

    protected override void OnTriggerEnd(Collider other) => Entity.SetActive(false);

    /// <summary>Starts a repeating chain of shots; bound by level data only.</summary>
    public void Repetidor() => StartRoutine(DisparaBalaRepetidor());

    private IEnumerator<Wait> DisparaBala() => Shot(FirstShotDelay);

    private IEnumerator<Wait> DisparaBalaRepetidor() => Shot(RepeatDelay);

    private IEnumerator<Wait> Shot(float delay)
    {
        yield return Wait.ForSeconds(delay);
        TellEnemy(Messages.EnemyAttacks);
        SpawnBullet();
        yield return Wait.ForSeconds(0f);
        StartRoutine(DisparaBalaRepetidor());
    }

    private void SpawnBullet()
    {
        if (Bala is null)
        {
            if (!warnedNoBullet)
            {
                warnedNoBullet = true;
                Log.Warning($"Arma1 on '{Entity.Path}': Bala is not set, so the gun fires nothing.");
            }
            return;
        }
        Scene.SpawnAsChild(Bala, Entity);
    }

    private void TellEnemy(string message)
    {
        if (Enemigo is null)
        {
            if (!warnedNoEnemy)
            {
                warnedNoEnemy = true;
                Log.Warning($"Arma1 on '{Entity.Path}': Enemigo is not set, so no enemy halts or attacks.");
            }
            return;
        }
        Enemigo.SendMessage(message);
    }
}
