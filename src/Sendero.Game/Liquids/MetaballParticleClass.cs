using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Liquids;

/// <summary>
/// One drop of liquid. The spawner throws it by setting <see cref="Active"/>; while active it caps its fall
/// speed and ages, and once older than <see cref="LifeTime"/> it switches itself off and waits in the pool.
/// <see cref="MObject"/> is the entity switched on and off: the drop's own entity, so an inactive drop gets no
/// frames and the spawner brings it back from outside.
/// </summary>
[RequiresComponent(typeof(RigidBody))]
public sealed class MetaballParticleClass : Behaviour
{
    internal const float MaxFallSpeed = -8f;

    /// <summary>The entity <see cref="Active"/> switches; the drop itself.</summary>
    public Entity? MObject;

    /// <summary>Seconds of game time the drop lives once thrown; negative never ages.</summary>
    public float LifeTime;

    /// <summary>Cleared by the spawner at each throw and by its restore.</summary>
    public bool witinTarget;

    private bool _active;
    private float delta;
    private RigidBody? body;
    private TrailRenderer? trail;
    private bool warnedNoBody;

    public bool Active
    {
        get => _active;
        set
        {
            _active = value;
            if (MObject is null) return;
            MObject.SetActive(value);
            // A re-thrown drop must not draw a streak from where it last was.
            trail?.Clear();
        }
    }

    /// <summary>The drop's age in game seconds since it last expired.</summary>
    internal float Age => delta;

    protected override void OnCreate()
    {
        body = Entity.GetComponent<RigidBody>();
        trail = Entity.GetComponent<TrailRenderer>();
    }

    protected override void OnFrame()
    {
        if (!_active) return;
        VelocityLimiter();
        if (LifeTime < 0) return;
        if (delta > LifeTime)
        {
            delta = 0;
            Active = false;
        }
        else
        {
            delta += Time.DeltaTime;
        }
    }

    private void VelocityLimiter()
    {
        if (body is null)
        {
            if (!warnedNoBody)
            {
                warnedNoBody = true;
                Log.Error($"MetaballParticleClass on '{Entity.Path}': no RigidBody, so its fall speed is not capped.");
            }
            return;
        }
        var v = body.Velocity;
        if (v.Y < MaxFallSpeed)
        {
            v.Y = MaxFallSpeed;
            body.Velocity = v;
        }
    }
}
