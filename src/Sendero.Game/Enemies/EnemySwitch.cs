using Sendero.Platform.Entities;

namespace Sendero.Game.Enemies;

/// <summary>What the two speed-and-damage switches do alike to the enemy they steer.</summary>
internal static class EnemySwitch
{
    /// <summary>Switches the touch-damage area on and/or destroys it; false when there is none to switch.</summary>
    public static bool SwitchDamageArea(Entity? area, bool activate, bool destroy)
    {
        if (!activate && !destroy) return true;
        if (area is null) return false;
        if (activate) area.SetActive(true);
        if (destroy) area.Destroy();
        return true;
    }

    /// <summary>Halts the enemy with no direction to walk in.</summary>
    public static void Stop(IEnemyWalk enemy)
    {
        enemy.Velocidad = 0f;
        enemy.Izquerda = false;
        enemy.Derecha = false;
    }
}
