using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Game.Enemies;

/// <summary>
/// A switch the hero walks into, acting on the enemy it names: it can switch a touch-damage area on or
/// destroy it, start the enemy walking left and/or right at a new speed, or halt it with no direction.
/// A direction it sets never clears the opposite one. It fires on every hero contact.
/// </summary>
public sealed class DanoTocarVelocidadOnOffDesdePlayer : Behaviour
{
    public bool ActivarBoxDano;
    public bool DesactivarBoxDano;
    public bool ActivarVelocidad;
    public bool Izquerda;
    public bool Derecha;
    public bool DesactivarVelocidad;

    /// <summary>Walking speed given to the enemy, in units per second.</summary>
    public float VelocidadParaEmemigo;

    /// <summary>The enemy this switch steers.</summary>
    public Entity? Enemigo;

    /// <summary>An enemy's touch-damage area, switched on or destroyed.</summary>
    public Entity? DanoPorTocar;

    private bool warnedNoDamageArea;
    private bool warnedNoEnemy;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != Tags.Hero) return;

        if (!EnemySwitch.SwitchDamageArea(DanoPorTocar, ActivarBoxDano, DesactivarBoxDano)) WarnNoDamageArea();

        if (!ActivarVelocidad && !DesactivarVelocidad) return;
        IEnemyWalk? enemy = Enemigo?.GetComponent<IEnemyWalk>();
        if (enemy is null)
        {
            WarnNoEnemy();
            return;
        }
        if (ActivarVelocidad)
        {
            AnimationStateMachine? animator = Enemigo!.GetComponent<AnimationStateMachine>();
            if (Izquerda)
            {
                enemy.Izquerda = true;
                animator?.SetFlag(EnemyController.WalkFlag, true);
            }
            if (Derecha)
            {
                enemy.Derecha = true;
                animator?.SetFlag(EnemyController.WalkFlag, true);
            }
            enemy.Velocidad = VelocidadParaEmemigo;
        }
        if (DesactivarVelocidad) EnemySwitch.Stop(enemy);
    }

    private void WarnNoDamageArea()
    {
        if (warnedNoDamageArea) return;
        warnedNoDamageArea = true;
        Log.Warning($"DanoTocarVelocidadOnOffDesdePlayer on '{Entity.Path}': DanoPorTocar is not set, so no damage area is switched.");
    }

    private void WarnNoEnemy()
    {
        if (warnedNoEnemy) return;
        warnedNoEnemy = true;
        Log.Warning($"DanoTocarVelocidadOnOffDesdePlayer on '{Entity.Path}': Enemigo is not set or has no EnemyController, so no enemy is steered.");
    }
}
