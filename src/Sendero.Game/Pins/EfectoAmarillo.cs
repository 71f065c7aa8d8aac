using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Pins;

/// <summary>The yellow glow around a pin; fades out when its pin asks.</summary>
[RequiresComponent(typeof(AnimationStateMachine))]
public sealed class EfectoAmarillo : Behaviour
{
    internal const string FadeTrigger = "Desa";

    private AnimationStateMachine? animator;

    protected override void OnCreate() => animator = Entity.GetComponent<AnimationStateMachine>();

    public void DesapareceEfectoAmarillo() => animator?.SetTrigger(FadeTrigger);
}
