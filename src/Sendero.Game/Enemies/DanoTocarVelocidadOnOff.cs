using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Game.Enemies;

/// <summary>
/// A switch an enemy walks into: it can switch a touch-damage area on or destroy it, give the enemy that
/// touched it a new speed, or halt it with no direction. It never sets a direction, and fires on every
/// enemy contact.
/// </summary>
public sealed class DanoTocarVelocidadOnOff : Behaviour
{
    public bool ActivarBoxDano;
    public bool DesactivarBoxDano;
    public bool ActivarVelocidad;
    public bool DesactivarVelocidad;

    /// <summary>Walking speed given to the enemy, in units per second.</summary>
    public float VelocidadParaEmemigo;

    /// <summary>An enemy's touch-damage area, switched on or destroyed.</summary>
    public Entity? DanoPorTocar;

    private bool warnedNoDamageArea;
    private bool warnedNoWalk;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != Tags.Enemy) return;

        if (!EnemySwitch.SwitchDamageArea(DanoPorTocar, ActivarBoxDano, DesactivarBoxDano)) WarnNoDamageArea();

        if (!ActivarVelocidad && !DesactivarVelocidad) return;
        // The enemy's tagged collider sits on the enemy's own entity.
        IEnemyWalk? enemy = other.Entity.GetComponent<IEnemyWalk>();
        if (enemy is null)
        {
            WarnNoWalk(other.Entity);
            return;
        }
        if (ActivarVelocidad) enemy.Velocidad = VelocidadParaEmemigo;
        if (DesactivarVelocidad) EnemySwitch.Stop(enemy);
    }

    private void WarnNoDamageArea()
    {
        if (warnedNoDamageArea) return;
        warnedNoDamageArea = true;
        Log.Warning($"DanoTocarVelocidadOnOff on '{Entity.Path}': DanoPorTocar is not set, so no damage area is switched.");
    }

    private void WarnNoWalk(Entity touched)
    {
        if (warnedNoWalk) return;
        warnedNoWalk = true;
        Log.Warning($"DanoTocarVelocidadOnOff on '{Entity.Path}': '{touched.Path}' is tagged Enemy but walks with no EnemyController, so its speed is left alone.");
    }
}
