using System.Numerics;
using Sendero.Game.Liquids;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Vandrel;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Sendero.Bench;

/// <summary>
/// The engine's liquid scene poured again in an Aether world with nothing of ours around it: the same bodies and
/// fixtures made, switched on and off, moved and thrown by the same calls in the same order at the same frames
/// as the engine makes them (the basin, the platform and the areas as the scene enters, the pool built on the
/// first frame, one drop thrown a frame, the fall capped, the platform shuttled), and the same steps.
/// A mirror also leaves the same bodies out of Aether's sweeps and puts the same bodies to sleep as the engine
/// did in the frame just run: what the engine decided is read, not worked out again, so deciding stays the
/// engine's cost. Its bodies then follow the engine's exactly; <see cref="LargestDifference"/> says whether
/// they did. Without a mirror Aether runs as it comes: it sweeps every moving body and sleeps by its own rule.
/// </summary>
internal sealed class BarePour
{
    private static readonly object TriggerTag = new();
    private static readonly PreSolveDelegate SwitchOffTriggers = (Contact c, ref Manifold _) =>
    {
        if (c.FixtureA.Tag == TriggerTag || c.FixtureB.Tag == TriggerTag) c.Enabled = false;
    };

    private const float DegreesToRadians = MathF.PI / 180f;

    // The drops' own cap, read once from the game so the bare run caps at the same speed.
    private static readonly float FastestFall = (float)typeof(MetaballParticleClass)
        .GetField("MaxFallSpeed", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null)!;

    private readonly World _world;
    private readonly bool _mirror;
    private readonly RigidBody[] _engineDrops;
    private readonly RigidBody _enginePlatform;
    private readonly Body[] _drops;
    private readonly Fixture?[] _dropFixtures;
    private readonly DropTag[] _tags;
    private readonly Body _platform;
    private readonly float _radius, _friction, _bounciness, _size;
    private readonly Vector2 _pourPoint, _throwSpeed;
    private readonly int _dropLayer;
    private readonly LayerTable _layers;
    private readonly List<Body> _fixed = new();
    private readonly List<Contact> _leftOut = new();
    private Contact? _firstBeforePairs;
    private bool _sweepsPrepared;
    private int _thrown;
    private double _now;

    /// <summary>Call after the engine's first frame (the scene built, stepped once, the pool made): the bare
    /// world does the same first frame.</summary>
    public BarePour(Engine engine, bool mirror, float dt)
    {
        _mirror = mirror;
        _layers = engine.Physics.Layers;
        _world = mirror ? new World(new PairHook(BeforePairs, AfterPairs)) : new World();
        _world.Gravity = engine.Physics.Gravity.ToAether();
        _world.ContactManager.PreSolve = SwitchOffTriggers;

        var spawner = engine.ActiveScene.FindComponent<Vandrel_Spawner>()!;
        Entity?[] pool = spawner.WaterDropsObjects;
        _engineDrops = new RigidBody[pool.Length];
        for (int i = 0; i < pool.Length; i++) _engineDrops[i] = pool[i]!.GetComponent<RigidBody>()!;
        _enginePlatform = engine.ActiveScene.Find(LiquidLevel.Platform.Name)!.GetComponent<RigidBody>()!;
        var dropCollider = pool[0]!.GetComponent<CircleCollider>()!;
        _radius = dropCollider.Radius;
        _friction = dropCollider.Friction;
        _bounciness = dropCollider.Bounciness;
        _dropLayer = pool[0]!.Layer;
        _size = spawner.size;
        _throwSpeed = spawner.initSpeed;
        _pourPoint = spawner.Entity.Position;
        int ground = _layers.IndexOf("Ground");

        _drops = new Body[pool.Length];
        _dropFixtures = new Fixture?[pool.Length];
        _tags = new DropTag[pool.Length];

        // The scene enters: the placed drop first (spawned while the scene was built), then the platform's body,
        // then every collider as its entity goes live, the platform's after its body.
        _drops[0] = NewDrop(0, _pourPoint);
        _platform = _world.CreateBody(LiquidLevel.Platform.Centre.ToAether(), 0f, BodyType.Kinematic);
        _platform.Enabled = false;
        _fixed.Add(_platform);
        foreach (Block solid in LiquidLevel.Solids) FixedBox(solid, ground, trigger: false);
        SwitchOn(_platform, LiquidLevel.Platform.Centre);
        AddFixture(_platform, Box(LiquidLevel.Platform.Size), 0.4f, 0f, ground, trigger: false);
        foreach (Block area in LiquidLevel.Areas) FixedBox(area, 0, trigger: true);

        _now += dt;
        Step(dt);

        // The spawner's first frame: the placed drop leaves the world, then each copy is made where the
        // spawner stands, goes live and leaves again.
        SwitchOff(0);
        for (int i = 1; i < _drops.Length; i++)
        {
            _drops[i] = NewDrop(i, _pourPoint);
            SwitchOff(i);
        }
        _platform.LinearVelocity = PlatformShuttle.VelocityAt(_now).ToAether();
    }

    public int ContactCount => _world.ContactCount;

    /// <summary>One frame after the first: the step, then what the behaviours and the spawner do to the bodies.</summary>
    public void Frame(float dt)
    {
        _now += dt;
        Step(dt);
        if (_mirror) SleepAsTheEngineDid();
        _platform.LinearVelocity = PlatformShuttle.VelocityAt(_now).ToAether();
        for (int i = 0; i < _thrown; i++)
        {
            Body drop = _drops[i];
            AVector2 v = drop.LinearVelocity;
            if (v.Y < FastestFall) drop.LinearVelocity = new AVector2(v.X, FastestFall);
        }
        if (_thrown < _drops.Length) Throw(_thrown++);
    }

    /// <summary>Before a mirror's frame, untimed: which drops the engine swept in the step it has just taken.</summary>
    public void ReadEngineSweeps()
    {
        for (int i = 0; i < _tags.Length; i++) _tags[i].Swept = _engineDrops[i].SweptInLastStep;
    }

    /// <summary>How far the bare drops are from the engine's, at most: in metres and in metres per second (both 0
    /// when the two worlds are the same).</summary>
    public (float Position, float Velocity) LargestDifference()
    {
        float position = 0f, velocity = 0f;
        for (int i = 0; i < _drops.Length; i++)
        {
            if (!_drops[i].Enabled) continue;
            position = MathF.Max(position, Vector2.Distance(_engineDrops[i].Entity.Position, _drops[i].Position.ToNumerics()));
            velocity = MathF.Max(velocity, Vector2.Distance(_engineDrops[i].Velocity, _drops[i].LinearVelocity.ToNumerics()));
        }
        return (position, velocity);
    }

    private void Step(float dt)
    {
        _world.Step(dt);
        for (int i = 0; i < _leftOut.Count; i++) _leftOut[i].Enabled = true;
        _leftOut.Clear();
        _sweepsPrepared = false;
        _firstBeforePairs = null;
    }

    private void SleepAsTheEngineDid()
    {
        for (int i = 0; i < _drops.Length; i++)
            if (_drops[i].Awake && _engineDrops[i].IsSleeping) _drops[i].Awake = false;
        if (_platform.Awake && _enginePlatform.IsSleeping) _platform.Awake = false;
    }

    // A drop's body as the engine registers it (made switched off), then live with its first fixture.
    private Body NewDrop(int index, Vector2 at)
    {
        Body body = _world.CreateBody(at.ToAether(), 0f, BodyType.Dynamic);
        _tags[index] = new DropTag();
        body.Tag = _tags[index];
        body.Enabled = false;
        SwitchOn(body, at);
        _dropFixtures[index] = AddFixture(body, new CircleShape(_radius, 1f) { Position = AVector2.Zero }, _friction, _bounciness, _dropLayer, trigger: false);
        return body;
    }

    // The pool hides a drop: its body goes, then its collider.
    private void SwitchOff(int index)
    {
        _drops[index].Enabled = false;
        _drops[index].Remove(_dropFixtures[index]);
        _dropFixtures[index] = null;
    }

    // The spawner throws drop i: it goes live where the spawner stands, at the pool's scale, and is given its speed.
    private void Throw(int index)
    {
        Body drop = _drops[index];
        SwitchOn(drop, _pourPoint);
        _dropFixtures[index] = AddFixture(drop, new CircleShape(_radius * _size, 1f) { Position = AVector2.Zero }, _friction, _bounciness, _dropLayer, trigger: false);
        drop.LinearVelocity = _throwSpeed.ToAether();
    }

    private static void SwitchOn(Body body, Vector2 at)
    {
        body.Enabled = true;
        body.SetTransform(at.ToAether(), 0f);
        body.Awake = true;
    }

    private void FixedBox(Block block, int layer, bool trigger)
    {
        Body body = _world.CreateBody(block.Centre.ToAether(), block.Angle * DegreesToRadians, BodyType.Static);
        // As the engine has them: never swept against a trigger's own body, so no need to leave its contacts out.
        body.IgnoreCCD = trigger;
        if (!trigger) _fixed.Add(body);
        AddFixture(body, Box(block.Size), 0.4f, 0f, layer, trigger);
    }

    private static PolygonShape Box(Vector2 size) =>
        new(PolygonTools.CreateRectangle(size.X * 0.5f, size.Y * 0.5f, AVector2.Zero, 0f), 1f);

    private Fixture AddFixture(Body body, Shape shape, float friction, float bounciness, int layer, bool trigger)
    {
        Fixture f = body.CreateFixture(shape);
        f.Tag = trigger ? TriggerTag : null;
        f.Friction = friction;
        f.Restitution = bounciness;
        f.CollisionCategories = (Category)(1 << layer);
        f.CollidesWith = (Category)_layers.CollisionMask(layer);
        return f;
    }

    // The engine's way of leaving bodies out of the sweeps, over the same hook: once the solver is done, every
    // contact of a fixed or kinematic body with an awake drop the engine did not sweep; between sweeps, the new ones.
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
            for (int i = 0; i < _fixed.Count; i++)
                for (ContactEdge? edge = _fixed[i].ContactList; edge is not null; edge = edge.Next)
                    if (edge.Other is { BodyType: BodyType.Dynamic, Awake: true } other && Unswept(other)) LeaveOut(edge.Contact);
            return;
        }
        ContactListHead head = _world.ContactManager.ContactList;
        for (Contact c = head.Next; c != _firstBeforePairs && c != head; c = c.Next)
        {
            Body a = c.FixtureA.Body, b = c.FixtureB.Body;
            if ((Unswept(a) && b.BodyType != BodyType.Dynamic) || (Unswept(b) && a.BodyType != BodyType.Dynamic)) LeaveOut(c);
        }
    }

    private static bool Unswept(Body body) => body.Tag is DropTag { Swept: false };

    private void LeaveOut(Contact c)
    {
        if (!c.Enabled) return;
        c.Enabled = false;
        _leftOut.Add(c);
    }

    private sealed class DropTag
    {
        public bool Swept;
    }
}

internal static class AetherConversions
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);
}
