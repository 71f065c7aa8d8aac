using Sendero.Game.Hero;
using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Routines;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Mechanisms;

/// <summary>
/// A floor button the hero steps on, once: it freezes him for good, shows itself pressed, clicks, and
/// half a second later starts its button-started platform (<see cref="PlataformaCafeScript"/>). Its own box
/// goes off at the press, so it never answers again.
/// </summary>
[RequiresComponent(typeof(BoxCollider))]
[RequiresComponent(typeof(SoundSource))]
public sealed class BotonScript : Behaviour
{
    internal const float StartDelay = 0.5f;

    /// <summary>The button-started platform to start.</summary>
    [Required]
    public Entity? PlataformaCafeHijo;

    private BoxCollider? box;
    private SoundSource? sound;

    /// <summary>The raised look, switched off at the press.</summary>
    [Required]
    public Entity? Normal;

    /// <summary>The pressed look, switched on at the press.</summary>
    [Required]
    public Entity? Presionado;

    private bool warnedNoPlatform;
    private bool warnedNoHero;
    private bool warnedNoLooks;

    protected override void OnCreate()
    {
        box = GetOwnComponent<BoxCollider>();
        sound = GetOwnComponent<SoundSource>();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != Tags.Hero) return;
        StartRoutine(IniciaPlataforma());

        PlayerController? hero = other.Entity.GetComponentInParent<PlayerController>();
        if (hero is not null) hero.FreezeVelocidad = true;
        else Warn(ref warnedNoHero, $"'{other.Entity.Path}' is tagged Player but has no PlayerController, so nobody is held");

        if (box is not null) box.Enabled = false;
        sound?.Play();

        if (Normal is null || Presionado is null) Warn(ref warnedNoLooks, "a look is not set, so the button may not show it is pressed");
        Normal?.SetActive(false);
        Presionado?.SetActive(true);
    }

    private IEnumerator<Wait> IniciaPlataforma()
    {
        yield return Wait.ForSeconds(StartDelay);
        if (PlataformaCafeHijo is not null) PlataformaCafeHijo.SendMessage(Messages.StartPlatform);
        else Warn(ref warnedNoPlatform, $"{nameof(PlataformaCafeHijo)} is not set, so no platform starts");
    }

    private void Warn(ref bool warned, string problem)
    {
        if (warned) return;
        warned = true;
        Log.Warning($"BotonScript on '{Entity.Path}': {problem}.");
    }
}
