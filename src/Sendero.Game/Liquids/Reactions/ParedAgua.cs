using Sendero.Platform.Entities;
using Sendero.Platform.Routines;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Liquids.Reactions;

/// <summary>
/// A wall that holds water back: <see cref="DesactivaBox"/> (bound by scene data) takes the wall away and,
/// a moment later, switches on what pushes the water through.
/// </summary>
public sealed class ParedAgua : Behaviour
{
    internal const float ImpulsorDelay = 0.1f;

    /// <summary>The wall that goes.</summary>
    [Required]
    public Entity? Pared;

    /// <summary>Switched on <see cref="ImpulsorDelay"/> seconds after the wall is gone.</summary>
    [Required]
    public Entity? Impulsador;

    private bool warnedNoWall;
    private bool warnedNoImpeller;

    /// <summary>Takes the wall away; nothing in code calls it, scene data does.</summary>
    public void DesactivaBox()
    {
        if (Pared is not null) Pared.SetActive(false);
        else Warn(ref warnedNoWall, nameof(Pared), "no wall goes");
        StartRoutine(ACtivaImpuslo());
    }

    private IEnumerator<Wait> ACtivaImpuslo()
    {
        yield return Wait.ForSeconds(ImpulsorDelay);
        if (Impulsador is not null) Impulsador.SetActive(true);
        else Warn(ref warnedNoImpeller, nameof(Impulsador), "nothing pushes the water on");
    }

    private void Warn(ref bool warned, string field, string consequence)
    {
        if (warned) return;
        warned = true;
        Log.Warning($"ParedAgua on '{Entity.Path}': {field} is not set, so {consequence}.");
    }
}
