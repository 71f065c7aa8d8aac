using System.Reflection;
using Sendero.Game.Liquids;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Sendero.Bench;

/// <summary>
/// The same bodies in an Aether world with nothing of ours around it, copied from an engine scene as it
/// is: every live body with its kind, pose and velocity, every collider as the same Aether shape with the
/// same friction, bounce and layer bits, triggers as contacts switched off before the solve (as the adapter
/// makes them). Each frame it does to the bodies what the scene's behaviours do: drops have their fall
/// capped, the platform gets its shuttle velocity. With <c>sameSweeps</c> the bodies whose ContinuousCollision
/// is off are left out of Aether's sweeps the way the adapter leaves them out; without, Aether sweeps them all.
/// </summary>
internal sealed class BareMirror
{
    private static readonly object TriggerTag = new();
    private static readonly object SweeplessTag = new();
    private static readonly PreSolveDelegate SwitchOff = (Contact c, ref Manifold _) =>
    {
        if (c.FixtureA.Tag == TriggerTag || c.FixtureB.Tag == TriggerTag) c.Enabled = false;
    };

    // The drops' own cap, read once from the game so the bare run caps at the same speed.
    private static readonly float FastestFall = (float)typeof(MetaballParticleClass)
        .GetField("MaxFallSpeed", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;

    private readonly World _world;
    private readonly List<Body> _drops = new();
    private readonly List<Body> _shuttles = new();
    private readonly List<Body> _sweepless = new();
    private readonly List<Contact> _leftOut = new();
    private Contact? _firstBeforePairs;
    private bool _sweepsPrepared;
    private double _now;

    public BareMirror(Engine engine, bool sameSweeps)
    {
        _world = sameSweeps ? new World(new PairHook(BeforePairs, AfterPairs)) : new World();
        _world.Gravity = engine.Physics.Gravity.ToAether();
        _world.ContactManager.PreSolve = SwitchOff;
        _now = engine.Time.Now;
        var entities = new List<Entity>();
        engine.ActiveScene.CollectAll(entities);
        var bodies = new Dictionary<RigidBody, Body>();
        foreach (Entity e in entities)
        {
            if (!e.ActiveInHierarchy || e.GetComponent<RigidBody>() is not RigidBody rb || !rb.IsLive) continue;
            Body body = _world.CreateBody(e.Position.ToAether(), e.Rotation * MathF.PI / 180f, rb.Kind switch
            {
                BodyKind.Static => BodyType.Static,
                BodyKind.Kinematic => BodyType.Kinematic,
                _ => BodyType.Dynamic,
            });
            body.LinearVelocity = rb.Velocity.ToAether();
            body.IgnoreGravity = rb.GravityScale == 0f;
            body.LinearDamping = rb.LinearDamping;
            body.FixedRotation = (rb.Constraints & BodyConstraints.FreezeRotation) != 0;
            if (!rb.ContinuousCollision && rb.Kind == BodyKind.Dynamic)
            {
                body.Tag = SweeplessTag;
                _sweepless.Add(body);
            }
            bodies[rb] = body;
            if (e.GetComponent<MetaballParticleClass>() is not null) _drops.Add(body);
            if (e.GetComponent<PlatformShuttle>() is not null) _shuttles.Add(body);
        }
        foreach (Entity e in entities)
        {
            if (!e.ActiveInHierarchy) continue;
            foreach (Component component in e.Components)
            {
                if (component is not Collider c || !c.IsLive) continue;
                RigidBody? owner = c.AttachedBody;
                Body body;
                Vector2 offset = c.Offset * e.WorldScale;
                float angle = 0f;
                if (owner is not null)
                {
                    body = bodies[owner];
                    if (owner.Entity != e)
                    {
                        angle = e.Rotation - owner.Entity.Rotation;
                        offset = Rotate(e.Position - owner.Entity.Position, -owner.Entity.Rotation) + Rotate(offset, angle);
                    }
                }
                else
                {
                    body = _world.CreateBody(e.Position.ToAether(), e.Rotation * MathF.PI / 180f, BodyType.Static);
                }
                Fixture fixture = body.CreateFixture(ShapeOf(c, e.WorldScale, offset, angle));
                fixture.Friction = c.Friction;
                fixture.Restitution = c.Bounciness;
                fixture.CollisionCategories = (Category)(1 << e.Layer);
                fixture.CollidesWith = (Category)engine.Physics.Layers.CollisionMask(e.Layer);
                if (c.IsTrigger) fixture.Tag = TriggerTag;
            }
        }
    }

    public int ContactCount => _world.ContactCount;

    /// <summary>One frame of the bare run: the behaviours' writes, then one fixed step.</summary>
    public void Frame(float dt)
    {
        _now += dt;
        Vector2 shuttle = PlatformShuttle.VelocityAt(_now);
        for (int i = 0; i < _shuttles.Count; i++) _shuttles[i].LinearVelocity = shuttle.ToAether();
        for (int i = 0; i < _drops.Count; i++)
        {
            Body drop = _drops[i];
            AVector2 v = drop.LinearVelocity;
            if (v.Y < FastestFall) drop.LinearVelocity = new AVector2(v.X, FastestFall);
        }
        _world.Step(dt);
        for (int i = 0; i < _leftOut.Count; i++) _leftOut[i].Enabled = true;
        _leftOut.Clear();
        _sweepsPrepared = false;
    }

    // The adapter's way of leaving bodies out of the sweeps, over the same hook: once the solver is done,
    // every contact of theirs with a fixed or kinematic body; between sweeps, the new ones.
    private void BeforePairs()
    {
        if (_world.IsLocked) _firstBeforePairs = _world.ContactManager.ContactList.Next;
    }

    private void AfterPairs()
    {
        if (!_world.IsLocked) return;
        if (!_sweepsPrepared)
        {
            _sweepsPrepared = true;
            for (int i = 0; i < _sweepless.Count; i++)
                for (ContactEdge? edge = _sweepless[i].ContactList; edge is not null; edge = edge.Next)
                    if (edge.Other.BodyType != BodyType.Dynamic) LeaveOut(edge.Contact);
            return;
        }
        ContactListHead head = _world.ContactManager.ContactList;
        for (Contact c = head.Next; c != _firstBeforePairs && c != head; c = c.Next)
        {
            Body a = c.FixtureA.Body, b = c.FixtureB.Body;
            if ((a.Tag == SweeplessTag && b.BodyType != BodyType.Dynamic) || (b.Tag == SweeplessTag && a.BodyType != BodyType.Dynamic)) LeaveOut(c);
        }
    }

    private void LeaveOut(Contact c)
    {
        if (!c.Enabled) return;
        c.Enabled = false;
        _leftOut.Add(c);
    }

    private static Shape ShapeOf(Collider c, Vector2 scale, Vector2 offset, float angle) => c switch
    {
        CircleCollider circle => new CircleShape(circle.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), 1f) { Position = offset.ToAether() },
        BoxCollider box => new PolygonShape(PolygonTools.CreateRectangle(
            MathF.Abs(box.Size.X * scale.X) * 0.5f, MathF.Abs(box.Size.Y * scale.Y) * 0.5f, offset.ToAether(), angle * MathF.PI / 180f), 1f),
        _ => throw new NotSupportedException($"The bare run does not copy {c.GetType().Name} on '{c.Entity.Path}'."),
    };

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}

internal static class AetherConversions
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);
}
