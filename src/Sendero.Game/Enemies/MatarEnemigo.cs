using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Enemies;

/// <summary>
/// A drowning area: every liquid drop that enters it tells the enemy it names that it has drowned.
/// </summary>
public sealed class MatarEnemigo : Behaviour
{
    /// <summary>The enemy that drowns.</summary>
    [Required]
    public Entity? Enemigo;

    private bool warnedNoEnemy;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != Tags.LiquidDrop) return;
        if (Enemigo is null)
        {
            if (!warnedNoEnemy)
            {
                warnedNoEnemy = true;
                Log.Warning($"MatarEnemigo on '{Entity.Path}': Enemigo is not set, so nobody drowns here.");
            }
            return;
        }
        Enemigo.SendMessage(Messages.EnemyDrowns);
    }
}
