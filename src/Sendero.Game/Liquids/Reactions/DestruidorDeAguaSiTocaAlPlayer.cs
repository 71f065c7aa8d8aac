using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Game.Hero;

namespace Sendero.Game.Liquids.Reactions;

/// <summary>
/// What a liquid does to whoever it touches: water vanishes at the hero, lava kills him, and lava (or water
/// set to) drowns enemies. The flags say which liquid this is; every check runs whatever the others found.
/// </summary>
public sealed class DestruidorDeAguaSiTocaAlPlayer : Behaviour
{
    /// <summary>Water: gone when it touches the hero.</summary>
    public bool EsAgua;

    /// <summary>Lava: kills the hero and drowns enemies.</summary>
    public bool EsLava;

    /// <summary>Drowns enemies too (for water).</summary>
    public bool ElAguaAhogaEnemigos;

    protected override void OnTriggerBegin(Collider other)
    {
        Entity touched = other.Entity;
        if (touched.Tag == Tags.Hero)
        {
            if (EsAgua) Entity.Destroy();
            if (EsLava) HeroKill.By(this, touched, DeathCause.Lava);
        }
        if (touched.Tag == Tags.Enemy)
        {
            // Both flags set drown the enemy twice in the same step; its death protocol takes the repeat.
            if (EsLava) touched.SendMessage(Messages.EnemyDrowns);
            if (ElAguaAhogaEnemigos) touched.SendMessage(Messages.EnemyDrowns);
        }
    }
}
