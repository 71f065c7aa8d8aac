using Sendero.Game.Hero;
using Sendero.Platform.Animation;
using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Routines;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Mechanisms;

/// <summary>
/// A lever the hero pulls on his way, once: he stops, reaches for it ("Interac"), the handle swings over
/// ("On") and its platform moves into place ("Mueve") a moment later, and his delayed start runs again, so
/// he walks on two seconds after the pull. The platform moves by its own animation.
/// </summary>
[RequiresComponent(typeof(AnimationStateMachine))]
[RequiresComponent(typeof(SoundSource))]
[RequiresComponent(typeof(BoxCollider))]
public sealed class InterruptorPalancaScript : Behaviour
{
    internal const float MoveDelay = 0.2f;
    internal const string OnTrigger = "On";
    internal const string MoveTrigger = "Mueve";

    private AnimationStateMachine? animator;
    private SoundSource? sound;
    private BoxCollider? box;

    /// <summary>The animated platform the lever starts, by its trigger "Mueve".</summary>
    [Required]
    public Entity? Plataforma;

    // The lever answers once. Its box only goes off once the hero has walked out of it: switched off at the
    // pull it would end his contact there and then, and any contact end gives him his speed back, so he
    // would walk straight on instead of standing for his delayed start.
    private bool pulled;

    private bool warnedNoHero;
    private bool warnedNoPlatform;

    protected override void OnCreate()
    {
        animator = GetOwnComponent<AnimationStateMachine>();
        sound = GetOwnComponent<SoundSource>();
        box = GetOwnComponent<BoxCollider>();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (pulled || other.Entity.Tag != Tags.Hero) return;
        pulled = true;
        sound?.Play();

        PlayerController? hero = other.Entity.GetComponentInParent<PlayerController>();
        if (hero is not null)
        {
            hero.Entity.GetComponent<SoundSource>()?.Pause();
            hero.Velocidad = 0f;
            hero.Entity.GetComponent<AnimationStateMachine>()?.SetTrigger(PlayerController.InteractTrigger);
        }
        else
        {
            Warn(ref warnedNoHero, $"'{other.Entity.Path}' is tagged Player but has no PlayerController, so nobody stops");
        }
        StartRoutine(MovePlatform());
        hero?.Entity.SendMessage(Messages.HeroStart);
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (pulled && other.Entity.Tag == Tags.Hero && box is not null) box.Enabled = false;
    }

    private IEnumerator<Wait> MovePlatform()
    {
        yield return Wait.ForSeconds(MoveDelay);
        animator?.SetTrigger(OnTrigger);
        AnimationStateMachine? platform = Plataforma?.GetComponent<AnimationStateMachine>();
        if (platform is not null) platform.SetTrigger(MoveTrigger);
        else Warn(ref warnedNoPlatform, Plataforma is null
            ? $"{nameof(Plataforma)} is not set, so nothing moves"
            : $"'{Plataforma.Path}' has no animation, so nothing moves");
    }

    private void Warn(ref bool warned, string problem)
    {
        if (warned) return;
        warned = true;
        Log.Warning($"InterruptorPalancaScript on '{Entity.Path}': {problem}.");
    }
}
