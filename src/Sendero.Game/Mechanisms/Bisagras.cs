using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Mechanisms;

/// <summary>
/// Hinges that open on a timer: before the first frame it raises the opening flags the scene asked for, and
/// never lowers them. The machine holds the timing; each flag is meant for one, two or three seconds.
/// </summary>
[RequiresComponent(typeof(AnimationStateMachine))]
public sealed class Bisagras : Behaviour
{
    internal const string OneSecondFlag = "Abre1";
    internal const string TwoSecondsFlag = "Abre2";
    internal const string ThreeSecondsFlag = "Abre3";

    private AnimationStateMachine? animator;

    public bool UnSegundo;
    public bool DosSegundos;
    public bool TresSegundos;

    protected override void OnCreate() => animator = GetOwnComponent<AnimationStateMachine>();

    protected override void OnFirstFrame()
    {
        if (animator is null) return;
        if (UnSegundo) animator.SetFlag(OneSecondFlag, true);
        if (DosSegundos) animator.SetFlag(TwoSecondsFlag, true);
        if (TresSegundos) animator.SetFlag(ThreeSecondsFlag, true);
    }
}
