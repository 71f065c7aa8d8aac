using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Sendero.Platform.Physics;

/// <summary>
/// Decides, step by step, which moving bodies Aether sweeps. Aether sweeps (its time-of-impact pass, run after
/// the solver) every dynamic body against every fixed or kinematic collider it touches, and each sweep costs
/// time and allocates. A body only needs one when it has moved far enough in the step to have passed through
/// the thinnest fixed or kinematic collider its layers collide with, or when it is wedged between two fixed
/// faces. Every other body has its contacts with fixed and kinematic bodies switched off for the sweeps, and
/// back on after the step. Aether's own switch (IgnoreCCD) cannot say this: it counts only on bullets and on
/// the fixed side.
/// </summary>
internal sealed class SweepSelection
{
    /// <summary>A body is swept once its travel in a step reaches this share of the distance that could carry its
    /// centre past the middle of the thinnest collider it can meet (its own thinnest half plus half of that
    /// collider); the rest is room for what the travel estimate misses.</summary>
    public const float Margin = 0.5f;

    // Normals of two fixed faces a body touches that are more than about 105 degrees apart face each other.
    private const float FacingEachOther = -0.25f;

    private readonly float[] _thinnest = new float[LayerTable.Count];
    private readonly List<Body> _fixedBodies = new();
    private readonly List<Contact> _leftOut = new();
    private int _version;
    private int _stamp;
    private bool _layoutChanged = true;
    private bool _prepared;
    private Contact? _firstBeforePairs;
    private float _kinematicTravel;
    private float _dt;

    /// <summary>A fixed or kinematic body or collider came, went or changed shape, layer or kind: the thinnest
    /// colliders and the fixed bodies are looked for again before the next step.</summary>
    public void LayoutChanged() => _layoutChanged = true;

    /// <summary>A moving body's own colliders changed: only its own limit is worked out again.</summary>
    public static void BodyShapeChanged(RigidBody rb) => rb.SweepVersion = -1;

    /// <summary>The distance the body must travel in one step to be swept; infinity when it never is.</summary>
    public float TravelLimit(RigidBody rb, LayerTable layers, List<RigidBody> bodies, List<Collider> colliders)
    {
        if (_layoutChanged) FindFixedParts(layers, bodies, colliders);
        if (rb.SweepVersion != _version) WorkOutLimit(rb);
        return rb.SweepTravelLimit;
    }

    /// <summary>Before the bodies are prepared for a step: the thinnest colliders, if the level changed.</summary>
    public void BeforeStep(LayerTable layers, List<RigidBody> bodies, List<Collider> colliders, float dt)
    {
        if (_layoutChanged) FindFixedParts(layers, bodies, colliders);
        _dt = dt;
        _kinematicTravel = 0f;
    }

    /// <summary>A body ready for the step: where a moving one starts, and how far a kinematic one can come towards
    /// any of them.</summary>
    public void NoteStart(RigidBody rb, Body body)
    {
        if (body.BodyType == BodyType.Dynamic) rb.StepStart = body.Position;
        else if (body.BodyType == BodyType.Kinematic && body.Awake) _kinematicTravel = MathF.Max(_kinematicTravel, body.LinearVelocity.Length() * _dt);
    }

    /// <summary>Aether is about to look for new pairs; inside the step that is after the solver and after each sweep's hit.</summary>
    public void BeforePairs(World world)
    {
        if (world.IsLocked) _firstBeforePairs = world.ContactManager.ContactList.Next;
    }

    /// <summary>
    /// New pairs were looked for. The first time in the locked world the solver is done and every body has
    /// moved: each body is judged, and the contacts of the ones that need no sweep with fixed and kinematic
    /// bodies are switched off; later calls (between sweeps) catch the new contacts of those bodies. Switching
    /// them off any earlier would take them out of the solve itself.
    /// </summary>
    public void AfterPairs(World world, List<RigidBody> bodies)
    {
        if (!world.IsLocked) return;
        if (!_prepared)
        {
            _prepared = true;
            JudgeTravel(bodies);
            FindWedged();
            LeaveOutUnswept();
            return;
        }
        // Aether puts new contacts at the head of its list.
        ContactListHead head = world.ContactManager.ContactList;
        for (Contact c = head.Next; c != _firstBeforePairs && c != head; c = c.Next)
        {
            Body a = c.FixtureA.Body, b = c.FixtureB.Body;
            if ((Unswept(a) && b.BodyType != BodyType.Dynamic) || (Unswept(b) && a.BodyType != BodyType.Dynamic)) LeaveOut(c);
        }
    }

    /// <summary>After the step: every contact switched off for the sweeps is on again.</summary>
    public void AfterStep()
    {
        for (int i = 0; i < _leftOut.Count; i++) _leftOut[i].Enabled = true;
        _leftOut.Clear();
        _prepared = false;
        _firstBeforePairs = null;
    }

    /// <summary>A new world: everything is looked for afresh before the next step.</summary>
    public void Reset()
    {
        _leftOut.Clear();
        _fixedBodies.Clear();
        _prepared = false;
        _firstBeforePairs = null;
        _layoutChanged = true;
    }

    private void JudgeTravel(List<RigidBody> bodies)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody rb = bodies[i];
            rb.SweptThisStep = false;
            if (!rb.ContinuousCollision || rb.Body is not Body body || !body.Enabled || !body.Awake || body.BodyType != BodyType.Dynamic) continue;
            if (rb.SweepVersion != _version) WorkOutLimit(rb);
            AVector2 moved = body.Position - rb.StepStart;
            rb.SweptThisStep = moved.Length() + _kinematicTravel >= rb.SweepTravelLimit;
        }
    }

    // A body touching two fixed or kinematic faces that face each other is wedged in a gap, say between the end
    // of a pin and the floor. There a drop pushed by the pool behind it squeezes through a gap narrower than
    // itself, however slowly it moves, unless it is swept. A corner (two faces at right angles) does not count.
    // Walked from the fixed side: far fewer contacts than the moving bodies have among themselves.
    private void FindWedged()
    {
        _stamp++;
        for (int i = 0; i < _fixedBodies.Count; i++)
        {
            Body fixedBody = _fixedBodies[i];
            if (!fixedBody.Enabled) continue;
            for (ContactEdge? edge = fixedBody.ContactList; edge is not null; edge = edge.Next)
            {
                Contact c = edge.Contact;
                if (!c.Enabled || !c.IsTouching || edge.Other is not { BodyType: BodyType.Dynamic, Awake: true } other) continue;
                if (other.Tag is not RigidBody { ContinuousCollision: true, SweptThisStep: false } rb) continue;
                c.GetWorldManifold(out AVector2 normal, out _);
                // Aether's normal points from A to B; turned here to point at the moving body.
                if (c.FixtureA.Body == other) normal = -normal;
                if (rb.FaceStamp != _stamp)
                {
                    rb.FaceStamp = _stamp;
                    rb.FaceCount = 0;
                }
                if (Faces(rb.FaceA, normal, rb.FaceCount > 0) || Faces(rb.FaceB, normal, rb.FaceCount > 1))
                {
                    rb.SweptThisStep = true;
                    continue;
                }
                if (rb.FaceCount == 0) rb.FaceA = normal;
                else rb.FaceB = normal;
                rb.FaceCount = Math.Min(rb.FaceCount + 1, 2);
            }
        }
    }

    private static bool Faces(AVector2 seen, AVector2 normal, bool known) =>
        known && seen.X * normal.X + seen.Y * normal.Y < FacingEachOther;

    private void LeaveOutUnswept()
    {
        for (int i = 0; i < _fixedBodies.Count; i++)
        {
            Body fixedBody = _fixedBodies[i];
            if (!fixedBody.Enabled) continue;
            for (ContactEdge? edge = fixedBody.ContactList; edge is not null; edge = edge.Next)
                if (edge.Other is { BodyType: BodyType.Dynamic, Awake: true } other && Unswept(other)) LeaveOut(edge.Contact);
        }
    }

    private static bool Unswept(Body body) =>
        body.BodyType == BodyType.Dynamic && body.Tag is RigidBody { SweptThisStep: false };

    private void LeaveOut(Contact c)
    {
        if (!c.Enabled) return;
        c.Enabled = false;
        _leftOut.Add(c);
    }

    // The fixed and kinematic bodies, and for each layer the thinnest solid collider on one of them that the
    // layer collides with.
    private void FindFixedParts(LayerTable layers, List<RigidBody> bodies, List<Collider> colliders)
    {
        _layoutChanged = false;
        _version++;
        // A trigger's own body is not among them: Aether never sweeps against it (see PhysicsWorld.AttachCollider).
        _fixedBodies.Clear();
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].Body is { BodyType: not BodyType.Dynamic } body) _fixedBodies.Add(body);
        Array.Fill(_thinnest, float.PositiveInfinity);
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (c.IsTrigger) continue;
            if (c.OwnBody is Body own) _fixedBodies.Add(own);
            if (c.Body is not Body body || body.BodyType == BodyType.Dynamic) continue;
            float thickness = float.PositiveInfinity;
            for (int f = 0; f < c.Fixtures.Count; f++) thickness = MathF.Min(thickness, Thickness(c.Fixtures[f].Shape));
            int layer = c.BuiltLayer is >= 0 and < LayerTable.Count ? c.BuiltLayer : 0;
            for (int other = 0; other < LayerTable.Count; other++)
                if (layers.Collides(other, layer) && thickness < _thinnest[other]) _thinnest[other] = thickness;
        }
    }

    private void WorkOutLimit(RigidBody rb)
    {
        rb.SweepVersion = _version;
        float limit = float.PositiveInfinity;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            Collider c = rb.Colliders[i];
            if (c.IsTrigger) continue;
            int layer = c.BuiltLayer is >= 0 and < LayerTable.Count ? c.BuiltLayer : 0;
            float thinnest = _thinnest[layer];
            if (float.IsPositiveInfinity(thinnest)) continue;
            for (int f = 0; f < c.Fixtures.Count; f++)
                limit = MathF.Min(limit, Thickness(c.Fixtures[f].Shape) * 0.5f + thinnest * 0.5f);
        }
        rb.SweepTravelLimit = limit * Margin;
    }

    /// <summary>The narrowest width of a shape, its skin included: a circle's diameter, a polygon's width across
    /// its narrowest side, an edge's skin alone.</summary>
    internal static float Thickness(Shape shape)
    {
        switch (shape)
        {
            case CircleShape circle:
                return 2f * circle.Radius;
            case PolygonShape polygon:
            {
                var vertices = polygon.Vertices;
                var normals = polygon.Normals;
                float narrowest = float.PositiveInfinity;
                for (int n = 0; n < normals.Count; n++)
                {
                    float low = float.PositiveInfinity, high = float.NegativeInfinity;
                    for (int v = 0; v < vertices.Count; v++)
                    {
                        AVector2 point = vertices[v], normal = normals[n];
                        float along = point.X * normal.X + point.Y * normal.Y;
                        low = MathF.Min(low, along);
                        high = MathF.Max(high, along);
                    }
                    narrowest = MathF.Min(narrowest, high - low);
                }
                return narrowest + 2f * polygon.Radius;
            }
            default:
                return 2f * shape.Radius;
        }
    }
}
