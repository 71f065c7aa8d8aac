using System.Numerics;
using Sendero.Platform.Animation;
using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Game.Mechanisms;

/// <summary>
/// A trampoline: every time the hero's touch begins it springs and throws him upwards with a fixed impulse.
/// </summary>
public sealed class TrampolinScript : Behaviour
{
    internal const string JumpTrigger = "Jump";

    private AnimationStateMachine? animator;
    private SoundSource? sound;

    /// <summary>Size of the upward impulse, in newton-seconds: with the hero's mass of 1, his upward speed.</summary>
    public float Impulso;

    private bool warnedNoBody;

    protected override void OnCreate()
    {
        animator = GetOwnComponent<AnimationStateMachine>();
        sound = GetOwnComponent<SoundSource>();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != Tags.Hero) return;
        sound?.Play();
        animator?.SetTrigger(JumpTrigger);

        RigidBody? body = other.Entity.GetComponent<RigidBody>();
        if (body is not null)
        {
            body.AddImpulse(new Vector2(0f, Impulso));
            return;
        }
        if (warnedNoBody) return;
        warnedNoBody = true;
        Log.Warning($"TrampolinScript on '{Entity.Path}': '{other.Entity.Path}' is tagged {Tags.Hero} but has no RigidBody, so it is not thrown.");
    }
}
