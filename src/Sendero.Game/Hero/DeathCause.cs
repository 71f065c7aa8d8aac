namespace Sendero.Game.Hero;

/// <summary>What killed the hero, as the loss card tells the player.</summary>
public enum DeathCause
{
    /// <summary>A death message no hazard named (sent by scene data, say).</summary>
    Unknown,
    Spikes,
    /// <summary>Spikes or thorns he fell onto: the fall was the mistake.</summary>
    Fall,
    Bullet,
    Lava,
    StoodStill,
    /// <summary>An enemy's touch.</summary>
    Enemy,
    SpikedBall,
}
