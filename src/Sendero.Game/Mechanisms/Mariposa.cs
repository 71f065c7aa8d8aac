using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Mechanisms;

/// <summary>A butterfly that flies off each time the hero comes near; its machine decides how and where.</summary>
[RequiresComponent(typeof(AnimationStateMachine))]
public sealed class Mariposa : Behaviour
{
    internal const string FlyTrigger = "Vuela";

    private AnimationStateMachine? animator;

    protected override void OnCreate() => animator = GetOwnComponent<AnimationStateMachine>();

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag == Tags.Hero) animator?.SetTrigger(FlyTrigger);
    }
}
