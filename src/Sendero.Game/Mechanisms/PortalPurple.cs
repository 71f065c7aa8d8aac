using Sendero.Platform.Animation;
using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Mechanisms;

/// <summary>
/// A portal: the hero, an enemy or a drop of liquid that enters is put on the exit point, keeping its velocity
/// and everything else. The hero and enemies go with a sound, drops silently. An exit inside another portal
/// is a fresh entry there, so the traveller moves on.
/// </summary>
public sealed class PortalPurple : Behaviour
{
    internal const string MoveTrigger = "Mueve";

    private AnimationStateMachine? animator;
    private SoundSource? sound;

    /// <summary>Where travellers come out: its position is theirs.</summary>
    [Required]
    public Entity? PortalSalida;

    /// <summary>Plays the moving animation from the start.</summary>
    public bool SeMueve;

    private bool warnedNoExit;

    protected override void OnCreate()
    {
        animator = GetOwnComponent<AnimationStateMachine>();
        sound = GetOwnComponent<SoundSource>();
    }

    protected override void OnFirstFrame()
    {
        if (SeMueve) animator?.SetTrigger(MoveTrigger);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        Entity traveller = other.Entity;
        string tag = traveller.Tag;
        if (tag == Tags.Hero)
        {
            SendToExit(traveller);
            sound?.Play();
        }
        if (tag == Tags.Enemy)
        {
            SendToExit(traveller);
            sound?.Play();
        }
        // A pouring stream would be a wall of sound.
        if (tag == Tags.LiquidDrop) SendToExit(traveller);
    }

    // Position only: the body is teleported at the next step and keeps its velocity.
    private void SendToExit(Entity traveller)
    {
        if (PortalSalida is not null)
        {
            traveller.Position = PortalSalida.Position;
            return;
        }
        if (warnedNoExit) return;
        warnedNoExit = true;
        Log.Warning($"PortalPurple on '{Entity.Path}': PortalSalida is not set, so nothing goes through.");
    }
}
