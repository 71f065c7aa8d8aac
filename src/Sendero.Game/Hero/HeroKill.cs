using Sendero.Game.LevelEnd;
using Sendero.Platform.Entities;

namespace Sendero.Game.Hero;

/// <summary>
/// How a hazard kills the hero: it names what it is for the length of its death message, which stays the
/// plain message it always was; the hero takes the name as the message reaches him.
/// </summary>
internal static class HeroKill
{
    /// <summary>"ElPlayerMuerePorBalas" to the hero, from this killer.</summary>
    public static void By(Component killer, Entity hero, DeathCause cause)
    {
        LevelOutcome outcome = LevelOutcome.Of(killer.Engine);
        outcome.NamedKiller = cause;
        hero.SendMessage(Messages.HeroDies);
        outcome.NamedKiller = null;
    }

    /// <summary>"ElPlayerMuerePorPinchos" with the spikes' impulse.</summary>
    public static void OnSpikes(Component killer, Entity hero, float impulse)
    {
        LevelOutcome outcome = LevelOutcome.Of(killer.Engine);
        outcome.NamedKiller = DeathCause.Spikes;
        hero.SendMessage(Messages.HeroDiesOnSpikes, impulse);
        outcome.NamedKiller = null;
    }
}
