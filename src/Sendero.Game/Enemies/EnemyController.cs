using System.Numerics;
using Sendero.Platform.Animation;
using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Routines;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Enemies;

/// <summary>
/// A walking enemy. It moves left or right by setting its position every frame, looks ahead with a
/// horizontal ray from its eye and switches its gun on when the ray finds the hero, halts while it touches a
/// pin or the hero and walks on when any contact ends. It turns around on "Flip" and dies on spikes, under a
/// rock or drowned, then explodes and is removed.
/// </summary>
[RequiresComponent(typeof(RigidBody))]
[RequiresComponent(typeof(BoxCollider))]
[RequiresComponent(typeof(Sprite))]
[RequiresComponent(typeof(SoundSource))]
public sealed class EnemyController : Behaviour, IEnemyWalk
{
    internal const string WalkFlag = "Walk";
    internal const string AttackTrigger = "Attack";
    internal const string DeathTrigger = "Death";

    internal const string SawHeroLog = "El Raycast toco al player";
    internal const string PinLog = "Enemigo choco con la llave";
    internal const string AimingLog = "Enemigo esta apuntando al Player";

    internal const float RedFlash = 0.1f;
    internal const float FlashTail = 0.2f;
    internal const float ExplodeAfter = 0.5f;
    internal const float RemoveAfterExplosion = 1.5f;
    internal const float DrownWalkOn = 0.3f;
    internal const float DrownSink = 1f;
    internal const float RemoveAfterDrowning = 1f;

    /// <summary>A drowned enemy draws first in the background, behind the scenery.</summary>
    internal const int DrownedSortingOrder = -1;

    internal static readonly Vector2 CrushedScale = new(-1f, 0.38f);
    internal const float CrushedDrop = 0.27f;

    private static readonly Vector2 Facing = Vector2.One;
    private static readonly Vector2 FacingBack = new(-1f, 1f);
    private static readonly Rgba Red = new(1f, 0f, 0f, 1f);

    private AnimationStateMachine? animator;
    private Sprite? sprite;
    private SoundSource? sound;
    private RigidBody? body;
    private BoxCollider? box;

    /// <summary>Walking speed in units per second; 0 means halted.</summary>
    public float Velocidad;

    // The speed every resume goes back to: the one the level gave, until a death zeroes it.
    private float Velocidadbackup;

    /// <summary>Walks left.</summary>
    public bool Izquerda;

    /// <summary>Walks right.</summary>
    public bool Derecha;

    /// <summary>The enemy's explosion entity, told "Explota" when a death ends.</summary>
    [Required]
    public Entity? Explo;

    /// <summary>The touch-damage area, removed at death.</summary>
    public Entity? DanoPorTocar;

    /// <summary>Switched on when the enemy drowns.</summary>
    public Entity? DanoSound;

    // The most recent cast's first hit, kept across frames: a dead enemy keeps looking at it.
    private RayHit lastRay;
    private bool lastRayHit;

    /// <summary>The layers the sight ray can hit; the enemy's own colliders must stay out of it.</summary>
    public int Layer;

    /// <summary>Length of the sight ray.</summary>
    public float Distan;

    /// <summary>The eye: the ray starts at its world position.</summary>
    public Entity? rayo;

    /// <summary>The gun entity, kept inactive by the level; a sighting switches it on, it switches itself off.</summary>
    public Entity? Arma;

    /// <summary>Upward impulse of a death on spikes.</summary>
    public float ImpusolPincho;

    private bool Murio;
    private bool Aplastado;

    // Set once a death has destroyed the gun, the eye and the touch area. The destructions take effect at
    // the end of the frame; until then the eye must not look again, or a dying enemy could arm a doomed gun.
    private bool partsDestroyed;

    protected override void OnCreate()
    {
        animator = GetOwnComponentInParent<AnimationStateMachine>();
        sprite = GetOwnComponent<Sprite>();
        sound = GetOwnComponent<SoundSource>();
        body = GetOwnComponent<RigidBody>();
        box = GetOwnComponent<BoxCollider>();
        Velocidadbackup = Velocidad;
    }

    protected override void OnFirstFrame() => animator?.SetFlag(WalkFlag, true);

    protected override void OnFrame()
    {
        if (!Izquerda && !Derecha)
        {
            animator?.SetFlag(WalkFlag, false);
            Velocidad = 0f;
            Look(-Vector2.UnitX);
        }

        if (Murio)
        {
            Izquerda = false;
            Derecha = false;
        }
        else
        {
            float step = Velocidad * Time.DeltaTime;
            if (Izquerda)
            {
                Entity.Position += new Vector2(-step, 0f);
                Look(-Vector2.UnitX);
            }
            if (Derecha)
            {
                Entity.Position += new Vector2(step, 0f);
                Look(Vector2.UnitX);
            }
        }

        SightTest();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag == Tags.Spikes)
        {
            Murio = true;
            if (box is not null) box.Enabled = false;
            ElEnemigoMuerePorPinchos();
        }
        if (other.Entity.Name == EntityNames.RockHit)
        {
            Murio = true;
            if (box is not null) box.Enabled = false;
            Aplastado = true;
            ElEnemigoMuerePorPinchos();
        }
    }

    protected override void OnTriggerPersist(Collider other)
    {
        string tag = other.Entity.Tag;
        if (tag == Tags.Pin)
        {
            Log.Info(PinLog);
            Halt();
        }
        if (tag == Tags.Hero)
        {
            Log.Info(AimingLog);
            Halt();
        }
    }

    protected override void OnTriggerEnd(Collider other)
    {
        Velocidad = Velocidadbackup;
        animator?.SetFlag(WalkFlag, true);
    }

    /// <summary>The gun saw the hero: stand and shoot. The speed to resume with is kept.</summary>
    public void VelicidadDelEnemigo() => Velocidad = 0f;

    /// <summary>Just before each shot.</summary>
    public void AnimacionAtacar() => animator?.SetTrigger(AttackTrigger);

    /// <summary>Turns around: the facing and both walking flags change together, so each flip keeps their pairing.</summary>
    public void Flip()
    {
        Entity.LocalScale = VectorMath.Same(Entity.LocalScale, Facing) ? FacingBack : Facing;
        Izquerda = !Izquerda;
        Derecha = !Derecha;
    }

    /// <summary>Steps x units along the enemy's own x axis (turned with it, not scaled), then walks on.</summary>
    public void VelicidadDelEnemigoActiva(float X)
    {
        Entity.Position += VectorMath.Rotate(new Vector2(X, 0f), Entity.Rotation);
        Velocidad = Velocidadbackup;
    }

    /// <summary>Death on spikes, by a spike ball or, when crushed, under a rock.</summary>
    public void ElEnemigoMuerePorPinchos()
    {
        DestroyParts();
        StartRoutine(TiempoRB());
        Velocidad = 0f;
        Velocidadbackup = 0f;
        animator?.SetTrigger(DeathTrigger);
        sound?.Play();
        if (body is not null) body.Constraints = BodyConstraints.FreezePositionX;
        if (Aplastado)
        {
            if (body is not null) body.Constraints = BodyConstraints.FreezeAll;
            Entity.LocalScale = CrushedScale;
            Entity.Position += VectorMath.Rotate(new Vector2(0f, -CrushedDrop), Entity.Rotation);
        }
        else
        {
            body?.AddImpulse(new Vector2(0f, ImpusolPincho));
        }
        StartRoutine(TimepoMorir());
    }

    /// <summary>Death in liquid: the enemy drops behind the scenery, walks on a moment, then sinks and explodes.</summary>
    public void EnemigoAhogado()
    {
        DestroyParts();
        DanoSound?.SetActive(true);
        if (body is not null) body.Kind = BodyKind.Kinematic;
        Entity.Layer = Layers.Dead;
        if (sprite is not null)
        {
            sprite.Order = DrownedSortingOrder;
            sprite.SortingLayer = SortingLayers.Background;
        }
        StartRoutine(TimepoAhogado());
    }

    private void Look(Vector2 direction)
    {
        if (partsDestroyed || rayo is null || rayo.IsDestroyed) return;
        Vector2 eye = rayo.Position;
        lastRayHit = Engine.Physics.RayCast(eye, direction, Distan, Layer, out lastRay);
    }

    private void SightTest()
    {
        if (!lastRayHit) return;
        Entity seen = lastRay.Collider.Entity;
        if (seen.Name == EntityNames.Hero)
        {
            Log.Info(SawHeroLog);
            Log.Info(seen.Name);
            if (!partsDestroyed && Arma is not null && !Arma.IsDestroyed) Arma.SetActive(true);
        }
        else
        {
            Log.Info(seen.Name);
        }
    }

    private void Halt()
    {
        Velocidad = 0f;
        animator?.SetFlag(WalkFlag, false);
    }

    private void DestroyParts()
    {
        partsDestroyed = true;
        DestroyIfThere(Arma);
        DestroyIfThere(rayo);
        DestroyIfThere(DanoPorTocar);
    }

    private static void DestroyIfThere(Entity? part)
    {
        if (part is not null && !part.IsDestroyed) part.Destroy();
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
        if (box is not null) box.Enabled = false;
        if (sprite is not null) sprite.Enabled = false;
        if (body is not null) body.Constraints = BodyConstraints.FreezeAll;
        yield return Wait.ForSeconds(RemoveAfterExplosion);
        Entity.Destroy();
    }

    private IEnumerator<Wait> TimepoAhogado()
    {
        yield return Wait.ForSeconds(DrownWalkOn);
        Velocidad = 0f;
        Murio = true;
        animator?.SetTrigger(DeathTrigger);
        yield return Wait.ForSeconds(DrownSink);
        if (sprite is not null) sprite.Enabled = false;
        Explo?.SendMessage(Messages.Explode);
        if (box is not null) box.Enabled = false;
        Entity.Destroy(RemoveAfterDrowning);
    }

    // The speed and damage switches write the walking state through this.
    float IEnemyWalk.Velocidad { get => Velocidad; set => Velocidad = value; }
    bool IEnemyWalk.Izquerda { get => Izquerda; set => Izquerda = value; }
    bool IEnemyWalk.Derecha { get => Derecha; set => Derecha = value; }
}
