using Sendero.Platform.Entities;
using Sendero.Platform.Routines;

namespace Sendero.Game.Hero;

/// <summary>
/// Kills the hero when he stands still too long: a countdown starts the first frame his speed reads 0,
/// and a speed of 1 cancels it.
/// </summary>
public sealed class MuertePorVelocidad : Behaviour
{
    internal const float Patience = 0.4f;

    /// <summary>The hero entity, whose <see cref="PlayerController"/> is read every frame.</summary>
    public Entity? Player;

    /// <summary>The hero's speed as read this frame.</summary>
    public float VelocidadActual;

    /// <summary>True from the start of a countdown until the speed next reads exactly 1.</summary>
    public bool Camina;

    private Entity? watched;
    private PlayerController? hero;
    private bool warned;

    protected override void OnFrame()
    {
        PlayerController? controller = HeroOf(Player);
        if (controller is null) return;

        VelocidadActual = controller.Velocidad;
        // Only the two speeds the game itself writes count: anything else neither starts nor cancels.
        if (VelocidadActual == 0f && !Camina) StartRoutine(TiempoParaMorir());
        if (VelocidadActual == 1f)
        {
            StopAllRoutines();
            Camina = false;
        }
    }

    private IEnumerator<Wait> TiempoParaMorir()
    {
        Camina = true;
        yield return Wait.ForSeconds(Patience);
        if (Player is not null) HeroKill.By(this, Player, DeathCause.StoodStill);
    }

    private PlayerController? HeroOf(Entity? player)
    {
        if (player != watched)
        {
            watched = player;
            hero = player?.GetComponent<PlayerController>();
            warned = false;
        }
        if (hero is null && !warned)
        {
            warned = true;
            Log.Warning(player is null
                ? $"MuertePorVelocidad on '{Entity.Path}': Player is not set; it watches nobody."
                : $"MuertePorVelocidad on '{Entity.Path}': '{player.Path}' has no PlayerController; it watches nobody.");
        }
        return hero;
    }
}
