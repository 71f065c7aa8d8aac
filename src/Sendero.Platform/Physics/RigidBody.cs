using nkast.Aether.Physics2D.Dynamics;
using Sendero.Platform.Entities;
using Vector2 = System.Numerics.Vector2;

namespace Sendero.Platform.Physics;

/// <summary>
/// Makes its entity a physics body: the colliders on the entity and its descendants (down to the next
/// RigidBody) move with it. Positions are the entity's world position in metres, y up; angles in degrees.
/// Settings made before the body is in the world (in a creation hook, say) are kept and applied when it joins.
/// Forces and impulses act at the next physics step.
/// </summary>
public sealed class RigidBody : Component
{
    private BodyKind _kind = BodyKind.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _gravityScale = 1f;
    private float _mass;
    private float _linearDamping;
    private BodyConstraints _constraints;
    private bool _simulated = true;
    private bool _continuousCollision = true;
    private float _sleepSpeed;

    public BodyKind Kind
    {
        get => _kind;
        set
        {
            if (_kind == value) return;
            _kind = value;
            if (Body is null) return;
            Body.BodyType = ToAether(value);
            ApplyMass();
            Body.Awake = true;
            Engine.Physics.BodyKindChanged();
        }
    }

    /// <summary>Metres per second.</summary>
    public Vector2 Velocity
    {
        get => Body is null ? _velocity : Body.LinearVelocity.ToNumerics();
        set
        {
            _velocity = value;
            if (Body is not null) Body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity * AetherMath.RadiansToDegrees;
        set
        {
            _angularVelocity = value;
            if (Body is not null) Body.AngularVelocity = RotationFrozen ? 0f : value * AetherMath.DegreesToRadians;
        }
    }

    /// <summary>How strongly the world's gravity pulls this body: 0 none, 1 normal.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            if (Body is not null) Body.IgnoreGravity = value == 0f;
        }
    }

    /// <summary>Kilograms. Zero or less (the default) means the mass follows from the colliders' areas.</summary>
    public float Mass
    {
        get => Body is not null && _kind == BodyKind.Dynamic ? Body.Mass : _mass;
        set
        {
            _mass = value;
            if (value > 0f) ApplyMass();
            else if (Body is not null && _kind == BodyKind.Dynamic) Body.ResetMassData();
        }
    }

    /// <summary>Slows the body down over time, like air resistance; 0 none.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = value;
            if (Body is not null) Body.LinearDamping = value;
        }
    }

    /// <summary>The frozen degrees of freedom. Setting it replaces the whole set.</summary>
    public BodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is null) return;
            Body.FixedRotation = RotationFrozen;
            // Aether works the mass out afresh when the rotation is freed or frozen; an explicit one goes back.
            ApplyMass();
            if (RotationFrozen) Body.AngularVelocity = 0f;
            FrozenPosition = Body.Position.ToNumerics();
        }
    }

    /// <summary>A body that is not simulated keeps its colliders but takes no part in contacts or queries.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            if (Body is null) return;
            Engine.Physics.BodyLiveChanged(this, IsLive && value);
        }
    }

    /// <summary>
    /// Sweeps the body between steps against fixed and kinematic colliders, so that a fast body cannot pass
    /// through a thin one (on unless switched off). Many small bodies whose speed is capped, such as liquid
    /// drops, can go without: the sweeps cost time, and Aether allocates for every pair it sweeps. Only for
    /// bodies that never move fast enough to cross the thinnest collider they meet in one step.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            if (Body is not null) Body.IgnoreCCD = !value;
        }
    }

    /// <summary>
    /// Metres per second below which the body counts as still when deciding whether a group of touching bodies
    /// may sleep (a settled pool of drops, say); 0, the default, leaves it to the physics engine's own, much
    /// stricter measure. A group sleeps once all of it has been still for half a second, and wakes when
    /// something awake touches it or what it rests on moves or goes.
    /// </summary>
    public float SleepSpeed
    {
        get => _sleepSpeed;
        set => _sleepSpeed = value > 0f ? value : 0f;
    }

    /// <summary>Whether the last physics step swept the body (see <see cref="ContinuousCollision"/>).</summary>
    public bool SweptInLastStep => Body is not null && SweptThisStep;

    /// <summary>True while the body is in the world and asleep: not moving, costing next to nothing, until woken.</summary>
    public bool IsSleeping => Body is { Enabled: true, Awake: false };

    /// <summary>Adds to the velocity at once at the next step: impulse in newton-seconds (mass × velocity).</summary>
    public void AddImpulse(Vector2 impulse) => PendingImpulse += impulse;

    /// <summary>Pushes during the next step, in newtons.</summary>
    public void AddForce(Vector2 force) => PendingForce += force;

    /// <summary>Moves a kinematic (or dynamic) body to the world position over the next step, sweeping
    /// through what is in the way, instead of teleporting it.</summary>
    public void MovePosition(Vector2 position)
    {
        MoveTarget = position;
        HasMoveTarget = true;
    }

    // ---- the adapter's side -----------------------------------------------------------------

    internal Body? Body;
    internal int ListIndex = -1;

    /// <summary>The colliders whose fixtures are on this body.</summary>
    internal readonly List<Collider> Colliders = new(1);
    internal Vector2 PendingImpulse;
    internal Vector2 PendingForce;
    internal Vector2 MoveTarget;
    internal bool HasMoveTarget;
    internal bool MovingThisStep;
    internal nkast.Aether.Physics2D.Common.Vector2 VelocityBeforeMove;

    // The sweep and sleep bookkeeping of the physics world (SweepSelection, SettledGroups).
    internal bool SweptThisStep;
    internal float StillTime;
    internal int VisitStamp;
    internal int FailedStamp;

    /// <summary>Where frozen coordinates are held.</summary>
    internal Vector2 FrozenPosition;

    // Pose the entity and the Aether body last agreed on; a difference means code moved the entity.
    internal Vector2 SyncedPosition;
    internal float SyncedRotation;

    /// <summary>Copies the settings made so far onto a newly made Aether body.</summary>
    internal void ApplySettings()
    {
        Body body = Body!;
        body.BodyType = ToAether(_kind);
        body.LinearVelocity = _velocity.ToAether();
        body.AngularVelocity = RotationFrozen ? 0f : _angularVelocity * AetherMath.DegreesToRadians;
        body.IgnoreGravity = _gravityScale == 0f;
        body.LinearDamping = _linearDamping;
        body.FixedRotation = RotationFrozen;
        body.IgnoreCCD = !_continuousCollision;
        FrozenPosition = body.Position.ToNumerics();
        ApplyMass();
    }

    /// <summary>Aether recomputes mass whenever fixtures change; an explicit mass is put back after that.</summary>
    internal void ApplyMass()
    {
        if (Body is null || _kind != BodyKind.Dynamic || _mass <= 0f) return;
        if (Body.World is not null && Body.World.IsLocked) return;
        Body.Mass = _mass;
    }

    private bool RotationFrozen => (_constraints & BodyConstraints.FreezeRotation) != 0;

    internal static BodyType ToAether(BodyKind kind) => kind switch
    {
        BodyKind.Kinematic => BodyType.Kinematic,
        BodyKind.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    protected internal override void OnRegistered() => Engine.Physics.RegisterBody(this);

    protected internal override void OnActiveChanged(bool live) => Engine.Physics.BodyLiveChanged(this, live && _simulated);

    protected internal override void OnUnregistered() => Engine.Physics.UnregisterBody(this);
}
