using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Routines;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Mechanisms;

/// <summary>
/// A platform the hero switches by stepping on: it heads for <see cref="MovingPlatform.targetBack"/> from
/// then on, and <see cref="TiempoParaDetener"/> seconds after each switch the box on <see cref="BoxTrigger"/>
/// goes off. That box is the "Plataforma" area that holds the hero while he rides; once it is gone his
/// contact ends and he walks off.
/// </summary>
public sealed class PlataformaAutomaticaScript : MovingPlatform
{
    /// <summary>The entity whose box collider is switched off after the delay.</summary>
    [Required]
    public Entity? BoxTrigger;

    /// <summary>Seconds of game time from a switch to the box going off.</summary>
    public float TiempoParaDetener;

    private bool warnedNoBox;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != Tags.Hero) return;
        SwitchToReturn();
        // Every hero contact starts its own wait.
        StartRoutine(SwitchOffBoxTrigger());
    }

    private IEnumerator<Wait> SwitchOffBoxTrigger()
    {
        yield return Wait.ForSeconds(TiempoParaDetener);
        BoxCollider? box = BoxTrigger?.GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = false;
        else WarnOnce(ref warnedNoBox, BoxTrigger is null
            ? $"{nameof(BoxTrigger)} is not set, so no box lets the rider go"
            : $"'{BoxTrigger.Path}' has no BoxCollider, so no box lets the rider go");
    }
}
