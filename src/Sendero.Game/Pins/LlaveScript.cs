using System.Numerics;
using Sendero.Game.LevelEnd;
using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Pins;

/// <summary>
/// A pin the player pulls out with a tap. At the press it looks along each enabled direction from
/// <see cref="rayo"/>: anything on the <see cref="Layer"/> layers within <see cref="Distan"/> lies across its
/// way, and the pin refuses instead of coming out. A pulled pin lives on for its animation, then goes, and
/// with it the "Llave" contacts that held the hero, enemies and platforms.
/// </summary>
[RequiresComponent(typeof(AnimationStateMachine))]
public sealed class LlaveScript : Behaviour
{
    internal const float RemovalDelay = 1.3f;
    internal const string PullTrigger = "Quitar";
    internal const string RefuseTrigger = "NoSePuedeQuitar";
    internal const string PulledLog = "Salio la punta";
    internal const string RefusedLog = "No Salio la punta";

    private static readonly Vector2 Leftward = new(-1f, 0f);
    private static readonly Vector2 Rightward = new(1f, 0f);
    private static readonly Vector2 Downward = new(0f, -1f);
    private static readonly Vector2 Upward = new(0f, 1f);

    private AnimationStateMachine? animator;

    /// <summary>The pin's yellow highlight, which carries <see cref="EfectoAmarillo"/>.</summary>
    public Entity? ObjetoEfectoAmarillo;

    // The first hit of the latest ray, kept to look at in a debugger.
    private RayHit ultimoRayo;

    /// <summary>Layer mask: colliders on these layers block the pin.</summary>
    public int Layer;

    /// <summary>Length of every blocking ray, in metres.</summary>
    public float Distan;

    /// <summary>Where the blocking rays start.</summary>
    [Required]
    public Entity? rayo;

    public bool RayoIzquerda;
    public bool RayoDerecha;
    public bool RayoArriba;
    public bool RayoAbajo;

    /// <summary>Set by any ray that hits during a press; cleared only by a release over the pin or by leaving it.</summary>
    public bool EstaTocandoOtraLlave;

    /// <summary>Whether the latest ray hit something; a refusal clears it.</summary>
    public bool RayToca;

    /// <summary>Removal sounds played so far: the sound plays once however often the pin is pulled.</summary>
    public int ContadorParaNoRepetirSonido;

    public Template? SonidoRemover;
    public Template? SonidoNoSePuedeRemover;

    private bool warnedNoRayOrigin;
    private bool pulled;

    protected override void OnCreate() => animator = Entity.GetComponent<AnimationStateMachine>();

    protected override void OnPointerOver()
    {
        var pointer = Engine.Pointer;
        if (pointer.ButtonDown)
        {
            CastBlockingRays();
            if (EstaTocandoOtraLlave) NoSePuedeRemoverLlave();
            else ClickRemoverLlave();
        }
        if (pointer.ButtonUp) EstaTocandoOtraLlave = false;
    }

    protected override void OnPointerLeave() => EstaTocandoOtraLlave = false;

    /// <summary>Pulls the pin: its animation starts and it is gone <see cref="RemovalDelay"/> seconds later.</summary>
    public void ClickRemoverLlave()
    {
        if (ContadorParaNoRepetirSonido == 0)
        {
            SpawnSound(SonidoRemover);
            ContadorParaNoRepetirSonido++;
        }
        if (!pulled)
        {
            pulled = true;
            LevelOutcome.PinPulled(this);
        }
        Log.Info(PulledLog);
        animator?.SetTrigger(PullTrigger);
        Entity.Destroy(RemovalDelay);
    }

    /// <summary>Refuses: something lies across the pin's way.</summary>
    public void NoSePuedeRemoverLlave()
    {
        SpawnSound(SonidoNoSePuedeRemover);
        Log.Info(RefusedLog);
        animator?.SetTrigger(RefuseTrigger);
        RayToca = false;
    }

    /// <summary>Bound by scene data: tells the highlight to fade out.</summary>
    public void DesactivaEfectoAmarillo() => ObjetoEfectoAmarillo?.SendMessage(nameof(EfectoAmarillo.DesapareceEfectoAmarillo));

    // A miss never clears the latch, so one hit in any enabled direction blocks the whole press.
    private void CastBlockingRays()
    {
        if (rayo is null)
        {
            if (!warnedNoRayOrigin)
            {
                warnedNoRayOrigin = true;
                Log.Warning($"LlaveScript on '{Entity.Path}': rayo is not set, so nothing can block this pin.");
            }
            return;
        }
        Vector2 origin = rayo.Position;
        if (RayoIzquerda) Cast(origin, Leftward);
        if (RayoDerecha) Cast(origin, Rightward);
        if (RayoAbajo) Cast(origin, Downward);
        if (RayoArriba) Cast(origin, Upward);
    }

    private void Cast(Vector2 origin, Vector2 direction)
    {
        RayToca = Engine.Physics.RayCast(origin, direction, Distan, Layer, out ultimoRayo);
        if (RayToca) EstaTocandoOtraLlave = true;
    }

    // The sound lives at the root so it outlasts the pin's destruction.
    private void SpawnSound(Template? sound)
    {
        if (sound is not null) Scene.Spawn(sound, Entity.Position);
    }
}
