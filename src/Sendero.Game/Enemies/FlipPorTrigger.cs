using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Enemies;

/// <summary>
/// An area the hero walks into that turns the enemy it names around, shifts it <see cref="ElEjeX"/> along its
/// own x axis and sets it walking again.
/// </summary>
public sealed class FlipPorTrigger : Behaviour
{
    /// <summary>The enemy to turn.</summary>
    [Required]
    public Entity? Enemy;

    /// <summary>How far the enemy is shifted along its own x axis after turning.</summary>
    public float ElEjeX;

    private bool warnedNoEnemy;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != Tags.Hero) return;
        if (Enemy is null)
        {
            if (!warnedNoEnemy)
            {
                warnedNoEnemy = true;
                Log.Warning($"FlipPorTrigger on '{Entity.Path}': Enemy is not set, so nothing turns.");
            }
            return;
        }
        Enemy.SendMessage(Messages.FlipEnemy);
        Enemy.SendMessage(Messages.ShiftEnemy, ElEjeX);
    }
}
