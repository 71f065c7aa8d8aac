namespace Sendero.Game.Enemies;

/// <summary>
/// The walking state of an enemy that speed switches write directly: its speed and its two direction flags.
/// The enemy controller carries it.
/// </summary>
public interface IEnemyWalk
{
    /// <summary>Current walking speed in units per second; 0 halts the enemy.</summary>
    float Velocidad { get; set; }

    /// <summary>Walks left.</summary>
    bool Izquerda { get; set; }

    /// <summary>Walks right.</summary>
    bool Derecha { get; set; }
}
