using System.Globalization;
using System.Numerics;
using Sendero.Game.LevelEnd;
using Sendero.Platform.Animation;
using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Routines;

namespace Sendero.Game.Hero;

/// <summary>
/// The hero, who walks by himself: he stands for two seconds, then walks the way he faces, falls under his
/// body's gravity, stops while he touches a pin, a platform, a water wall or another hero, swims in water,
/// and walks on whenever one of his trigger contacts ends. He also owns his two deaths and the reload of the
/// level that follows them.
/// </summary>
public sealed class PlayerController : Behaviour
{
    internal const float StartDelay = 2f;
    internal const float WalkOnAfterFlag = 1.2f;
    internal const float WinPose = 1.3f;
    internal const float BulletImpulse = 4f;
    internal const float RedFlash = 0.1f;
    internal const float FlashTail = 0.2f;
    internal const float ExplodeAfter = 0.5f;
    internal const float ReloadAfterExplosion = 1.5f;

    /// <summary>Game seconds from a death message to the reload of the scene.</summary>
    internal const float DeathToReload = ExplodeAfter + ReloadAfterExplosion;

    // Dropping faster than this onto spikes is a fall into them; walking into them is not.
    internal const float FallSpeed = 1.5f;

    // The ground probe is a vertical segment under the hero's position.
    internal const float GroundProbeTop = 0.5f;
    internal const float GroundProbeBottom = 0.75f;

    internal const string WalkFlag = "Walk";
    internal const string FallFlag = "Fall";
    internal const string SwimFlag = "Nadar";
    internal const string WinTrigger = "Win";
    internal const string DeathTrigger = "Death";
    internal const string InteractTrigger = "Interac";

    internal const string PinLog = "Player choco con la llave";
    internal const string PlatformLog = "Player choco con la Plataforma";
    internal const string SwimLog = "Player esta nadando";

    private static readonly Rgba Red = new(1f, 0f, 0f, 1f);

    private Sprite? sprite;
    private AnimationStateMachine? animator;
    private RigidBody? body;
    private BoxCollider? box;
    private SoundSource? sound;

    /// <summary>Walking speed in units per second along the facing direction.</summary>
    public float Velocidad;

    /// <summary>Size of the upward push "Impulso" gives.</summary>
    public float impulso;

    /// <summary>While true, every frame holds the hero still; nothing sets it back.</summary>
    public bool FreezeVelocidad;

    /// <summary>Result of this frame's ground test.</summary>
    public bool IsGrounded;

    public bool EstaNadando;

    /// <summary>Set by the finish and by a death; from then on contact ends no longer give the speed back.</summary>
    public bool TerminoElNivel;

    /// <summary>Layers that count as ground.</summary>
    public int GroundLayers;

    /// <summary>The hero's explosion entity, told "Explota" half a second after a death.</summary>
    [Required]
    public Entity? Explo;

    /// <summary>Switched off by a death by bullets.</summary>
    public Entity? Hit;

    /// <summary>On while a water contact persists, off at every contact end.</summary>
    public Entity? NadarSound;

    /// <summary>Switched on at a death.</summary>
    public Entity? DeathSound;

    /// <summary>Number of this level (or run), for the reload after a death.</summary>
    public float EsElNivel;

    public bool EsRunMode;

    protected override void OnCreate()
    {
        sprite = GetOwnComponent<Sprite>();
        animator = GetOwnComponentInParent<AnimationStateMachine>();
        body = GetOwnComponent<RigidBody>();
        box = GetOwnComponent<BoxCollider>();
        sound = GetOwnComponent<SoundSource>();
    }

    protected override void OnFirstFrame() => Start();

    /// <summary>The delayed start: runs before the first frame and again on each "Start" message (a lever).</summary>
    public void Start() => StartRoutine(Velocida());

    protected override void OnFrame()
    {
        Vector2 direction = VectorMath.Same(Entity.LocalScale, Vector2.One) ? Vector2.UnitX : -Vector2.UnitX;
        Entity.Position += direction * (Velocidad * Time.DeltaTime);

        Vector2 at = Entity.Position;
        IsGrounded = Engine.Physics.OverlapArea(
            new Vector2(at.X, at.Y - GroundProbeTop), new Vector2(at.X, at.Y - GroundProbeBottom), GroundLayers) is not null;

        if (IsGrounded || EstaNadando)
        {
            animator?.SetFlag(FallFlag, false);
            if (sound is not null) sound.Mute = false;
        }
        else
        {
            animator?.SetFlag(FallFlag, true);
        }

        if (FreezeVelocidad) Halt();
    }

    protected override void OnTriggerPersist(Collider other)
    {
        string tag = other.Entity.Tag;
        if (tag == Tags.Pin)
        {
            Log.Info(PinLog);
            Halt();
        }
        if (tag == Tags.Platform)
        {
            Log.Info(PlatformLog);
            Halt();
            Ride(other.Entity);
        }
        if (tag == Tags.Water)
        {
            Log.Info(SwimLog);
            NadarSound?.SetActive(true);
            EstaNadando = true;
            animator?.SetFlag(SwimFlag, true);
        }
        if (tag == Tags.WaterWall)
        {
            Velocidad = 0f;
            sound?.Pause();
        }
        if (tag == Tags.Hero)
        {
            Velocidad = 0f;
        }
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (EstaNadando)
        {
            animator?.SetFlag(SwimFlag, false);
            EstaNadando = false;
        }
        Entity.SetParent(null);
        if (!TerminoElNivel) Velocidad = 1f;
        animator?.SetFlag(WalkFlag, true);
        sound?.Play();
        NadarSound?.SetActive(false);
    }

    /// <summary>The impulse area frees the hero: an upward push, and swimming ends.</summary>
    public void Impulso()
    {
        animator?.SetFlag(SwimFlag, false);
        EstaNadando = false;
        body?.AddImpulse(new Vector2(0f, impulso));
    }

    /// <summary>The flag reached: walk on a little, stand for the win, then walk on silently.</summary>
    public void Termino()
    {
        TerminoElNivel = true;
        StartRoutine(DeternPlayerTermino());
    }

    /// <summary>Death by spikes, pushed up by the impulse the spikes chose.</summary>
    public void ElPlayerMuerePorPinchos(float ImpulsoPinchosRecibido)
    {
        LevelOutcome.HeroDied(this, CauseOfDeath());
        DeathSound?.SetActive(true);
        if (box is not null) box.Enabled = false;
        Velocidad = 0f;
        TerminoElNivel = true;
        if (sound is not null) sound.Enabled = false;
        if (body is not null) body.Constraints = BodyConstraints.FreezePositionX;
        StartRoutine(TiempoRB());
        body?.AddImpulse(new Vector2(0f, ImpulsoPinchosRecibido));
        animator?.SetTrigger(DeathTrigger);
        StartRoutine(TimepoMorir());
    }

    /// <summary>Death by bullets, damage, lava or standing still: always the same small push up.</summary>
    public void ElPlayerMuerePorBalas()
    {
        LevelOutcome.HeroDied(this, CauseOfDeath());
        DeathSound?.SetActive(true);
        Hit?.SetActive(false);
        Velocidad = 0f;
        TerminoElNivel = true;
        if (sound is not null) sound.Enabled = false;
        body?.AddImpulse(new Vector2(0f, BulletImpulse));
        if (body is not null) body.Constraints = BodyConstraints.FreezePositionX;
        if (box is not null) box.Enabled = false;
        StartRoutine(TiempoRB());
        animator?.SetTrigger(DeathTrigger);
        StartRoutine(TimepoMorir());
    }

    // The hazard names itself for the length of its message; spikes met on the way down were a fall.
    private DeathCause CauseOfDeath()
    {
        DeathCause named = LevelOutcome.Of(Engine).NamedKiller ?? DeathCause.Unknown;
        bool dropping = body is not null && body.Velocity.Y < -FallSpeed;
        return named == DeathCause.Spikes && dropping ? DeathCause.Fall : named;
    }

    /// <summary>The scene a death reloads: the level, or the run, of this hero's number.</summary>
    internal string ReloadSceneName() =>
        (EsRunMode ? SceneNames.RunPrefix : SceneNames.LevelPrefix) + EsElNivel.ToString(CultureInfo.InvariantCulture);

    // Every run ends this way, whatever happened during its wait: a finish or a death does not cancel it.
    private IEnumerator<Wait> Velocida()
    {
        yield return Wait.ForSeconds(StartDelay);
        animator?.SetFlag(WalkFlag, true);
        Velocidad = 1f;
        sound?.Play();
    }

    private IEnumerator<Wait> DeternPlayerTermino()
    {
        yield return Wait.ForSeconds(WalkOnAfterFlag);
        Velocidad = 0f;
        if (sound is not null) sound.Enabled = false;
        animator?.SetTrigger(WinTrigger);
        yield return Wait.ForSeconds(WinPose);
        Velocidad = 1f;
    }

    private IEnumerator<Wait> TiempoRB()
    {
        if (sprite is not null) sprite.Color = Red;
        yield return Wait.ForSeconds(RedFlash);
        if (sprite is not null) sprite.Color = Rgba.White;
        yield return Wait.ForSeconds(FlashTail);
    }

    private IEnumerator<Wait> TimepoMorir()
    {
        yield return Wait.ForSeconds(ExplodeAfter);
        Explo?.SendMessage(Messages.Explode);
        if (sprite is not null) sprite.Enabled = false;
        if (body is not null) body.Kind = BodyKind.Static;
        yield return Wait.ForSeconds(ReloadAfterExplosion);
        Engine.LoadScene(ReloadSceneName());
    }

    private void Halt()
    {
        Velocidad = 0f;
        sound?.Pause();
        animator?.SetFlag(WalkFlag, false);
    }

    private void Ride(Entity platform)
    {
        // A platform inside the hero's own tree cannot carry him.
        if (platform == Entity || platform.IsDescendantOf(Entity)) return;
        Entity.SetParent(platform);
    }
}
