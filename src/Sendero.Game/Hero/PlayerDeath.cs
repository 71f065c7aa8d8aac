using Sendero.Platform.Animation;
using Sendero.Platform.Entities;

namespace Sendero.Game.Hero;

/// <summary>
/// An explosion that plays on request: the hero's, and each enemy's, explosion entity carries one.
/// </summary>
public sealed class PlayerDeath : Behaviour
{
    internal const string ExplodeTrigger = "Explo";

    private AnimationStateMachine? animator;

    protected override void OnCreate()
    {
        animator = Entity.GetComponentInParent<AnimationStateMachine>();
        if (animator is null)
            Log.Warning($"PlayerDeath on '{Entity.Path}': no AnimationStateMachine here or above; it cannot explode.");
    }

    public void Explota() => animator?.SetTrigger(ExplodeTrigger);
}
