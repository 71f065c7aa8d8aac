using System.Diagnostics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Sendero.Platform.Physics;

/// <summary>
/// The 2D physics of the running scene, over Aether. Metres, y up, angles in degrees.
/// Each frame's game time is cut into fixed steps (<see cref="Services.GameTime.FixedStep"/>, at most
/// <see cref="MaxStepsPerFrame"/> a frame, the rest dropped; a host on the real clock caps its frames before that,
/// with <see cref="Services.GameTime.LongestFrameInSteps"/>). Around each step: entities moved by code are pushed to their
/// bodies, the world steps, moving bodies write back to their entities, and trigger contacts are reported
/// to the behaviours of both sides (begin, persist every step, end). Ends caused by a collider being
/// disabled, deactivated or destroyed are reported at the start of the next physics phase.
/// Within each step the bodies with continuous collision are swept (<see cref="SweepSelection"/>), and after it settled
/// groups are put to sleep (<see cref="SettledGroups"/>).
/// </summary>
public sealed class PhysicsWorld
{
    public const int MaxStepsPerFrame = 5;

    /// <summary>Every layer, for queries.</summary>
    public const int AllLayers = -1;

    private readonly Engine _engine;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Shape> _shapeScratch = new(3);
    private readonly List<Collider> _colliderScratch = new();
    private readonly TriggerContacts _contacts;
    private readonly WorldQueries _queries;
    private readonly PreSolveDelegate _switchOffTriggers = SwitchOffTriggers;
    private readonly Action _beforePairs, _afterPairs;
    private readonly SweepSelection _sweeps = new();
    private readonly SettledGroups _settled = new();
    private World _world;
    private Vector2 _gravity = new(0f, -9.81f);
    private LayerTable _layers = new();
    private LayerTable _appliedLayers;
    private int _appliedLayersVersion;
    private double _accumulator;
    private int _nextColliderId;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _contacts = new TriggerContacts(engine.Log);
        _beforePairs = BeforePairs;
        _afterPairs = AfterPairs;
        _world = NewWorld();
        _appliedLayers = _layers;
        _queries = new WorldQueries();
        _queries.World = _world;
    }

    /// <summary>Metres per second squared; (0, -9.81) unless set.</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            _world.Gravity = value.ToAether();
        }
    }

    /// <summary>Layer names and which layers collide. The program loads scenes/layers.json into it.</summary>
    public LayerTable Layers
    {
        get => _layers;
        set => _layers = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Fixed steps taken since the engine started.</summary>
    public long StepCount { get; private set; }

    /// <summary>Aether's contacts, touching or not: a figure for benchmarks and diagnostics.</summary>
    public int ContactCount => _world.ContactCount;

    /// <summary>Trigger pairs touching after the last step.</summary>
    public int TriggerContactCount => _contacts.Count;

    /// <summary>Time spent in each stage of the physics phase.</summary>
    public PhysicsTimings Timings { get; } = new();

    internal World AetherWorld => _world;

    // ---- the frame --------------------------------------------------------------------------

    /// <summary>Physics phase: fixed steps for the game time of this frame, then contact reports.</summary>
    internal void Simulate(float gameDelta)
    {
        PhysicsTimings t = Timings;
        long start = Stopwatch.GetTimestamp();
        _contacts.ReportQueuedEnds();
        RefilterIfLayersChanged();
        long mark = Stopwatch.GetTimestamp();
        PushTransforms();
        long now = Stopwatch.GetTimestamp();
        t.PushTicks += now - mark;

        float step = _engine.Time.FixedStep;
        if (step > 0f)
        {
            _accumulator += gameDelta;
            int steps = 0;
            while (_accumulator + 1e-7 >= step && steps < MaxStepsPerFrame)
            {
                mark = now;
                if (steps > 0) PushTransforms();
                now = Stopwatch.GetTimestamp();
                t.PushTicks += now - mark;
                mark = now;
                PrepareBodies(step);
                now = Stopwatch.GetTimestamp();
                t.PrepareTicks += now - mark;
                mark = now;
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                _world.Step(step);
                _sweeps.AfterStep();
                t.StepBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
                now = Stopwatch.GetTimestamp();
                t.StepTicks += now - mark;
                mark = now;
                FinishBodies(step);
                _settled.SleepSettledGroups(_bodies);
                now = Stopwatch.GetTimestamp();
                t.FinishTicks += now - mark;
                mark = now;
                StepCount++;
                _contacts.CollectAndReport(_world, _bodies, _colliders);
                now = Stopwatch.GetTimestamp();
                t.ContactTicks += now - mark;
                _accumulator -= step;
                steps++;
            }
            // A long stall is dropped rather than caught up, so one slow frame cannot snowball.
            if (_accumulator >= step) _accumulator = 0;
        }
        t.PhaseTicks += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>A scene load: every body and contact of the old scene goes.</summary>
    internal void Reset()
    {
        for (int i = 0; i < _colliders.Count; i++) ForgetCollider(_colliders[i]);
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody rb = _bodies[i];
            rb.Body = null;
            rb.ListIndex = -1;
            rb.Colliders.Clear();
        }
        _colliders.Clear();
        _bodies.Clear();
        _contacts.Clear();
        _sweeps.Reset();
        _accumulator = 0;
        _world = NewWorld();
        _queries.World = _world;
    }

    private World NewWorld()
    {
        var world = new World(new WatchedBroadPhase(_beforePairs, _afterPairs)) { Gravity = _gravity.ToAether() };
        world.ContactManager.PreSolve = _switchOffTriggers;
        world.ContactManager.BeginContact = _contacts.BeginContact;
        return world;
    }

    private void BeforePairs() => _sweeps.BeforePairs(_world);

    private void AfterPairs()
    {
        long start = Stopwatch.GetTimestamp();
        _sweeps.AfterPairs(_world, _bodies);
        Timings.SweepChoiceTicks += Stopwatch.GetTimestamp() - start;
    }


    // Triggers are ordinary fixtures whose contacts are switched off before every solve. Aether's own sensors
    // would do, but their overlap test allocates for every touching pair on every step; switched-off contacts
    // still keep their touching flag, from the same shape tests as solid ones, and allocate nothing.
    private static void SwitchOffTriggers(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider { IsTrigger: true } || contact.FixtureB.Tag is Collider { IsTrigger: true })
            contact.Enabled = false;
    }

    private void PushTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody rb = _bodies[i];
            Body? body = rb.Body;
            if (body is null || !body.Enabled) continue;
            Entity e = rb.Entity;
            Vector2 position = e.Position;
            float rotation = e.Rotation;
            if (VectorMath.Same(position, rb.SyncedPosition) && MathF.Abs(rotation - rb.SyncedRotation) < 1e-4f) continue;
            // Moved by code since the last write-back: a teleport.
            body.SetTransform(position.ToAether(), rotation * AetherMath.DegreesToRadians);
            body.Awake = true;
            WakeNeighbours(body);
            rb.SyncedPosition = position;
            rb.SyncedRotation = rotation;
            rb.FrozenPosition = position;
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            Entity e = c.Entity;
            if (e.Parent != c.BuiltParent)
            {
                c.BuiltParent = e.Parent;
                RigidBody? now = e.GetComponentInParent<RigidBody>();
                if (now?.Body != c.Body && !(now?.Body is null && c.OwnBody is not null))
                {
                    Reattach(c);
                    continue;
                }
            }
            if (e.Layer != c.BuiltLayer) ApplyLayer(c);
            if (!Placement(c).SameAs(c.BuiltPlacement)) RebuildFixtures(c);

            Body? own = c.OwnBody;
            if (own is null) continue;
            Vector2 position = e.Position;
            float rotation = e.Rotation;
            if (VectorMath.Same(position, c.SyncedPosition) && MathF.Abs(rotation - c.SyncedRotation) < 1e-4f) continue;
            own.SetTransform(position.ToAether(), rotation * AetherMath.DegreesToRadians);
            WakeNeighbours(own);
            c.SyncedPosition = position;
            c.SyncedRotation = rotation;
        }
    }

    // Aether leaves a sleeping body asleep when what it rests on is teleported away or pushed into it, so a
    // rock on a sliding pin rod would hang in the air until something else woke it. Walks the contacts
    // the body had before the move and the ones SetTransform has just found.
    private static void WakeNeighbours(Body body)
    {
        for (ContactEdge? edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            if (edge.Other.BodyType != BodyType.Static) edge.Other.Awake = true;
        }
    }

    private void PrepareBodies(float dt)
    {
        _sweeps.BeforeStep(_bodies, _colliders);
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody rb = _bodies[i];
            Body? body = rb.Body;
            if (body is null || !body.Enabled) continue;

            if (rb.PendingImpulse != Vector2.Zero)
            {
                body.ApplyLinearImpulse(rb.PendingImpulse.ToAether());
                rb.PendingImpulse = Vector2.Zero;
            }
            if (rb.PendingForce != Vector2.Zero)
            {
                body.ApplyForce(rb.PendingForce.ToAether());
                rb.PendingForce = Vector2.Zero;
            }
            if (rb.Kind != BodyKind.Dynamic) rb.PendingImpulse = rb.PendingForce = Vector2.Zero;

            // Aether only knows gravity on or off; other scales add the difference as a force.
            float scale = rb.GravityScale;
            if (rb.Kind == BodyKind.Dynamic && scale != 1f && scale != 0f)
                body.ApplyForce((_gravity * ((scale - 1f) * body.Mass)).ToAether());

            if (rb.HasMoveTarget && rb.Kind != BodyKind.Static)
            {
                rb.VelocityBeforeMove = body.LinearVelocity;
                body.LinearVelocity = ((rb.MoveTarget - body.Position.ToNumerics()) / dt).ToAether();
                rb.MovingThisStep = true;
                rb.HasMoveTarget = false;
                body.Awake = true;
            }

            BodyConstraints frozen = rb.Constraints & BodyConstraints.FreezePosition;
            if (frozen != 0) body.LinearVelocity = WithoutFrozen(body.LinearVelocity, frozen);
        }
    }

    private void FinishBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody rb = _bodies[i];
            Body? body = rb.Body;
            if (body is null || !body.Enabled || rb.Kind == BodyKind.Static) continue;

            if (rb.MovingThisStep)
            {
                body.LinearVelocity = rb.VelocityBeforeMove;
                rb.MovingThisStep = false;
            }

            AVector2 position = body.Position;
            BodyConstraints frozen = rb.Constraints & BodyConstraints.FreezePosition;
            if (frozen != 0)
            {
                // Aether has no per-axis freeze: put the frozen coordinate back and keep its speed at zero.
                Vector2 hold = rb.FrozenPosition;
                bool fix = false;
                if ((frozen & BodyConstraints.FreezePositionX) != 0 && position.X != hold.X) { position.X = hold.X; fix = true; }
                if ((frozen & BodyConstraints.FreezePositionY) != 0 && position.Y != hold.Y) { position.Y = hold.Y; fix = true; }
                if (fix) body.SetTransformIgnoreContacts(ref position, body.Rotation);
                body.LinearVelocity = WithoutFrozen(body.LinearVelocity, frozen);
            }

            _settled.Track(rb, body, dt);
            Vector2 p = position.ToNumerics();
            float rotation = body.Rotation * AetherMath.RadiansToDegrees;
            // A sleeping body has nothing new, unless Aether put it to sleep at the end of this very step.
            if (!body.Awake && p == rb.SyncedPosition && rotation == rb.SyncedRotation) continue;
            Entity e = rb.Entity;
            // An ancestor body that wrote back earlier in this loop carried the entity along (a rider on a
            // platform): keep the carry; the next push moves the body to match.
            Vector2 carried = e.Position - rb.SyncedPosition;
            e.Position = VectorMath.Same(carried, Vector2.Zero) ? p : p + carried;
            e.Rotation = rotation;
            rb.SyncedPosition = p;
            rb.SyncedRotation = rotation;
        }
    }

    private static AVector2 WithoutFrozen(AVector2 v, BodyConstraints frozen)
    {
        if ((frozen & BodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((frozen & BodyConstraints.FreezePositionY) != 0) v.Y = 0;
        return v;
    }

    // ---- bodies -----------------------------------------------------------------------------

    internal void RegisterBody(RigidBody rb)
    {
        if (rb.Body is not null) return;
        Entity e = rb.Entity;
        Vector2 position = e.Position;
        float rotation = e.Rotation;
        Body body = _world.CreateBody(position.ToAether(), rotation * AetherMath.DegreesToRadians, RigidBody.ToAether(rb.Kind));
        body.Tag = rb;
        body.Enabled = false;
        rb.Body = body;
        rb.SyncedPosition = position;
        rb.SyncedRotation = rotation;
        rb.ApplySettings();
        rb.ListIndex = _bodies.Count;
        _bodies.Add(rb);
        if (rb.Kind == BodyKind.Kinematic) _contacts.LayoutChanged();
        if (rb.Kind != BodyKind.Dynamic) _sweeps.LayoutChanged();

        // Colliders already in the world below this entity now belong to this body.
        _colliderScratch.Clear();
        e.GetComponentsInChildren(_colliderScratch, includeInactive: true);
        for (int i = 0; i < _colliderScratch.Count; i++)
        {
            Collider c = _colliderScratch[i];
            if (c.Attached && c.Body != body && c.Entity.GetComponentInParent<RigidBody>() == rb) Reattach(c);
        }
        _colliderScratch.Clear();
    }

    internal void BodyLiveChanged(RigidBody rb, bool live)
    {
        Body? body = rb.Body;
        if (body is null || body.Enabled == live) return;
        if (!live)
        {
            for (int i = 0; i < rb.Colliders.Count; i++) _contacts.QueueEnd(rb.Colliders[i]);
            body.Enabled = false;
            return;
        }
        Entity e = rb.Entity;
        Vector2 position = e.Position;
        float rotation = e.Rotation;
        body.Enabled = true;
        body.SetTransform(position.ToAether(), rotation * AetherMath.DegreesToRadians);
        body.Awake = true;
        rb.SyncedPosition = position;
        rb.SyncedRotation = rotation;
        rb.FrozenPosition = position;
    }

    internal void UnregisterBody(RigidBody rb)
    {
        Body? body = rb.Body;
        if (body is null) return;
        // A body destroyed on its own leaves its colliders live: they go over to the next body up, or stand fixed.
        for (int i = rb.Colliders.Count - 1; i >= 0; i--) Reattach(rb.Colliders[i]);
        _world.Remove(body);
        rb.Body = null;
        RemoveAt(_bodies, rb.ListIndex, static (b, index) => b.ListIndex = index);
        rb.ListIndex = -1;
        if (rb.Kind == BodyKind.Kinematic) _contacts.LayoutChanged();
        if (rb.Kind != BodyKind.Dynamic) _sweeps.LayoutChanged();
    }

    /// <summary>A body in the world changed kind.</summary>
    internal void BodyKindChanged()
    {
        _contacts.LayoutChanged();
        _sweeps.LayoutChanged();
    }

    /// <summary>A collider in the world became or stopped being a trigger. What rests against it, asleep, must
    /// wake to fall through it or be stopped by it.</summary>
    internal void TriggerChanged(Collider c)
    {
        _contacts.TriggerChanged(c);
        SweepLayoutChanged(c);
        if (c.OwnBody is Body own) own.IgnoreCCD = c.IsTrigger;
        if (c.Body is not Body body) return;
        if (body.BodyType != BodyType.Static) body.Awake = true;
        WakeNeighbours(body);
    }

    // ---- colliders ----------------------------------------------------------------------------

    internal void AttachCollider(Collider c)
    {
        if (c.Attached) return;
        if (c.Id == 0) c.Id = ++_nextColliderId;
        Entity e = c.Entity;
        RigidBody? rb = e.GetComponentInParent<RigidBody>();
        if (rb?.Body is Body body)
        {
            c.Body = body;
            rb.Colliders.Add(c);
        }
        else
        {
            Vector2 position = e.Position;
            float rotation = e.Rotation;
            Body own = _world.CreateBody(position.ToAether(), rotation * AetherMath.DegreesToRadians, BodyType.Static);
            own.Tag = c;
            // Nothing passes through a trigger any way, so nothing is swept against it.
            own.IgnoreCCD = c.IsTrigger;
            c.OwnBody = own;
            c.Body = own;
            c.SyncedPosition = position;
            c.SyncedRotation = rotation;
        }
        c.Attached = true;
        c.BuiltParent = e.Parent;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        RebuildFixtures(c);
        if (c.IsTrigger) _contacts.LayoutChanged();
    }

    internal void DetachCollider(Collider c)
    {
        if (!c.Attached) return;
        _contacts.QueueEnd(c);
        if (c.IsTrigger) _contacts.LayoutChanged();
        SweepLayoutChanged(c);
        Body? body = c.Body;
        RigidBody? rb = body?.Tag as RigidBody;
        if (c.OwnBody is not null)
        {
            _world.Remove(c.OwnBody);
        }
        else if (body is not null)
        {
            for (int i = 0; i < c.Fixtures.Count; i++) body.Remove(c.Fixtures[i]);
            rb?.ApplyMass();
        }
        rb?.Colliders.Remove(c);
        RemoveAt(_colliders, c.ListIndex, static (x, index) => x.ListIndex = index);
        ForgetCollider(c);
    }

    private static void ForgetCollider(Collider c)
    {
        c.Fixtures.Clear();
        c.Parts.Clear();
        c.Body = null;
        c.OwnBody = null;
        c.Attached = false;
        c.ListIndex = -1;
        c.BuiltLayer = -1;
        c.BuiltParent = null;
    }

    private void Reattach(Collider c)
    {
        DetachCollider(c);
        if (c.IsLive) AttachCollider(c);
    }

    /// <summary>Builds the collider's fixtures afresh from its shape, offset, the entity's scale and its place in the body.</summary>
    internal void RebuildFixtures(Collider c)
    {
        if (!c.Attached || c.Body is null) return;
        Body body = c.Body;
        for (int i = 0; i < c.Fixtures.Count; i++) body.Remove(c.Fixtures[i]);
        c.Fixtures.Clear();
        c.Parts.Clear();

        ShapePlacement placement = Placement(c);
        c.BuiltPlacement = placement;
        _shapeScratch.Clear();
        c.BuildShapes(placement, _shapeScratch);
        for (int i = 0; i < _shapeScratch.Count; i++)
        {
            Fixture f = body.CreateFixture(_shapeScratch[i]);
            f.Tag = c;
            f.Friction = c.Friction;
            f.Restitution = c.Bounciness;
            c.Fixtures.Add(f);
            for (int child = 0; child < f.Shape.ChildCount; child++) c.Parts.Add(new ShapePart(f, child));
        }
        _shapeScratch.Clear();
        ApplyLayer(c);
        (body.Tag as RigidBody)?.ApplyMass();
    }

    private static ShapePlacement Placement(Collider c)
    {
        Entity e = c.Entity;
        Vector2 scale = e.WorldScale;
        if (c.OwnBody is not null || c.Body?.Tag is not RigidBody rb || rb.Entity == e)
            return new ShapePlacement(Vector2.Zero, 0f, scale);
        Entity owner = rb.Entity;
        float ownerRotation = owner.Rotation;
        Vector2 relative = VectorMath.Rotate(e.Position - owner.Position, -ownerRotation);
        return new ShapePlacement(relative, e.Rotation - ownerRotation, scale);
    }

    private void ApplyLayer(Collider c)
    {
        int layer = c.Entity.Layer;
        if (layer is < 0 or >= LayerTable.Count)
        {
            _engine.Log.Warning($"'{c.Entity.Path}' has layer {layer}; layers are 0 to 31, so it is treated as layer 0.");
            layer = 0;
        }
        c.BuiltLayer = c.Entity.Layer;
        SweepLayoutChanged(c);
        var category = (Category)(1 << layer);
        var collidesWith = (Category)_layers.CollisionMask(layer);
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            Fixture f = c.Fixtures[i];
            f.CollisionCategories = category;
            f.CollidesWith = collidesWith;
        }
    }

    // Only a fixed or kinematic collider changes which bodies the sweeps are left out against.
    private void SweepLayoutChanged(Collider c)
    {
        if (c.Body is not { BodyType: BodyType.Dynamic }) _sweeps.LayoutChanged();
    }

    private void RefilterIfLayersChanged()
    {
        if (_appliedLayers == _layers && _appliedLayersVersion == _layers.Version) return;
        _appliedLayers = _layers;
        _appliedLayersVersion = _layers.Version;
        for (int i = 0; i < _colliders.Count; i++) ApplyLayer(_colliders[i]);
    }

    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        if (index < 0 || index >= list.Count) return;
        int last = list.Count - 1;
        if (index != last)
        {
            T moved = list[last];
            list[index] = moved;
            setIndex(moved, index);
        }
        list.RemoveAt(last);
    }

    // ---- queries ------------------------------------------------------------------------------

    /// <summary>
    /// The nearest collider along a ray, triggers included. A collider that contains the origin is not
    /// reported (so a ray cast from inside one's own collider sees past it). Direction need not be unit length.
    /// </summary>
    public bool RayCast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RayHit hit) =>
        _queries.RayCast(origin, direction, distance, layerMask, includeTriggers: true, out hit);

    /// <summary>As <see cref="RayCast(Vector2, Vector2, float, int, out RayHit)"/>, choosing whether triggers count.</summary>
    public bool RayCast(Vector2 origin, Vector2 direction, float distance, int layerMask, bool includeTriggers, out RayHit hit) =>
        _queries.RayCast(origin, direction, distance, layerMask, includeTriggers, out hit);

    /// <summary>A collider whose shape contains the point, or null.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = AllLayers, bool includeTriggers = true) =>
        _queries.OverlapPoint(point, layerMask, includeTriggers, null);

    /// <summary>Clears the list and fills it with every collider containing the point; returns how many.</summary>
    public int OverlapPoint(Vector2 point, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        _queries.OverlapPoint(point, layerMask, includeTriggers, results);
        return results.Count;
    }

    /// <summary>A collider touching the circle, or null.</summary>
    public Collider? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers, bool includeTriggers = true) =>
        _queries.OverlapCircle(center, radius, layerMask, includeTriggers, null);

    /// <summary>Clears the list and fills it with every collider touching the circle; returns how many.</summary>
    public int OverlapCircle(Vector2 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        _queries.OverlapCircle(center, radius, layerMask, includeTriggers, results);
        return results.Count;
    }

    /// <summary>A collider touching the box (size in metres, turned by angle degrees), or null.</summary>
    public Collider? OverlapBox(Vector2 center, Vector2 size, float angle, int layerMask = AllLayers, bool includeTriggers = true) =>
        _queries.OverlapBox(center, size, angle, layerMask, includeTriggers, null);

    /// <summary>Clears the list and fills it with every collider touching the box; returns how many.</summary>
    public int OverlapBox(Vector2 center, Vector2 size, float angle, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        _queries.OverlapBox(center, size, angle, layerMask, includeTriggers, results);
        return results.Count;
    }

    /// <summary>A collider touching the axis-aligned area between two corners, or null. A flat area is a
    /// segment and a point-sized one a point, and both still find what they touch.</summary>
    public Collider? OverlapArea(Vector2 cornerA, Vector2 cornerB, int layerMask = AllLayers, bool includeTriggers = true) =>
        _queries.OverlapArea(cornerA, cornerB, layerMask, includeTriggers, null);

    /// <summary>Clears the list and fills it with every collider touching the area; returns how many.</summary>
    public int OverlapArea(Vector2 cornerA, Vector2 cornerB, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        results.Clear();
        _queries.OverlapArea(cornerA, cornerB, layerMask, includeTriggers, results);
        return results.Count;
    }
}
