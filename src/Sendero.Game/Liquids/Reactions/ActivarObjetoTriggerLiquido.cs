using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Routines;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Liquids.Reactions;

/// <summary>
/// Liquid switches something on: the target starts off, and every drop that enters this area switches it
/// on, at once or <see cref="Tiempo"/> seconds after that drop. It never disarms and never switches the
/// target off again.
/// </summary>
public sealed class ActivarObjetoTriggerLiquido : Behaviour
{
    /// <summary>The entity to switch on.</summary>
    [Required]
    public Entity? ObjetoParaActivar;

    /// <summary>Switch it on after <see cref="Tiempo"/> instead of at once.</summary>
    public bool TieneTiempo;

    /// <summary>The delay in seconds of game time.</summary>
    public float Tiempo;

    private bool warnedNoTarget;

    protected override void OnCreate() => SwitchTarget(false);

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != Tags.LiquidDrop) return;
        // With a delay every drop starts its own wait; the first to finish is the one that shows.
        if (TieneTiempo) StartRoutine(TiempoParaIniciar());
        else SwitchTarget(true);
    }

    private IEnumerator<Wait> TiempoParaIniciar()
    {
        yield return Wait.ForSeconds(Tiempo);
        SwitchTarget(true);
    }

    private void SwitchTarget(bool on)
    {
        if (ObjetoParaActivar is null)
        {
            if (!warnedNoTarget)
            {
                warnedNoTarget = true;
                Log.Warning($"ActivarObjetoTriggerLiquido on '{Entity.Path}': ObjetoParaActivar is not set, so liquid switches nothing on here.");
            }
            return;
        }
        ObjetoParaActivar.SetActive(on);
    }
}
