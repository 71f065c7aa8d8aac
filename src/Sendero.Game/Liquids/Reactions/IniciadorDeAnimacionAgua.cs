using Sendero.Platform.Animation;
using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Routines;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Liquids.Reactions;

/// <summary>
/// A rising-water area. The first water that reaches it switches its own trigger box off (so nothing else
/// reaches it), plays the rise animation and its sound, and pauses the sound a set time later.
/// </summary>
[RequiresComponent(typeof(BoxCollider))]
[RequiresComponent(typeof(SoundSource))]
public sealed class IniciadorDeAnimacionAgua : Behaviour
{
    internal const string RiseTrigger = "Sube";
    internal const string StartedLine = "Inica animacion de agua";

    private AnimationStateMachine? animator;
    private SoundSource? sound;
    private BoxCollider? caja;

    /// <summary>Seconds of game time the rising-water sound plays before it is paused.</summary>
    public float TiempoParaDetenerSonidoDeAgua;

    protected override void OnCreate()
    {
        animator = GetOwnComponentInParent<AnimationStateMachine>();
        sound = GetOwnComponent<SoundSource>();
        caja = GetOwnComponent<BoxCollider>();
    }

    /// <summary>Water has arrived: the rise starts. Reached by the "InicaSubeAgua" message.</summary>
    public void InicaSubeAgua()
    {
        Log.Info(StartedLine);
        if (caja is not null) caja.Enabled = false;
        animator?.SetTrigger(RiseTrigger);
        sound?.Play();
        StartRoutine(DetenerSonidoAgua());
    }

    private IEnumerator<Wait> DetenerSonidoAgua()
    {
        yield return Wait.ForSeconds(TiempoParaDetenerSonidoDeAgua);
        sound?.Pause();
    }
}
