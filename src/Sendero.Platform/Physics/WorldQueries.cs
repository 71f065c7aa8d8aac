using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Sendero.Platform.Physics;

/// <summary>
/// Ray casts and overlap tests against layer masks. The Aether callbacks are made once and their state kept
/// in fields, so a query allocates nothing; probe shapes are reused (the box is remade only when its size changes).
/// Aether's box query matches fattened boxes, so every candidate is confirmed against its real shape.
/// </summary>
internal sealed class WorldQueries
{
    /// <summary>Longer rays are cut to this, in metres (an infinite end point would break the cast).</summary>
    public const float MaxRayDistance = 10000f;

    private const float FlatEpsilon = 1e-6f;

    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _pointCallback;
    private readonly QueryReportFixtureDelegate _shapeCallback;
    private readonly CircleShape _circle = new(1f, 0f);
    private readonly EdgeShape _segment = new(new AVector2(0, 0), new AVector2(1, 0));
    private PolygonShape _box = new(PolygonTools.CreateRectangle(0.5f, 0.5f), 0f);
    private Vector2 _boxSize = Vector2.One;

    // The query in progress.
    private int _mask;
    private bool _triggers;
    private List<Collider>? _results;
    private Collider? _first;
    private AVector2 _origin;
    private float _bestFraction;
    private Fixture? _bestFixture;
    private AVector2 _bestPoint;
    private AVector2 _bestNormal;
    private Shape? _probe;
    private Transform _probeTransform;

    public WorldQueries()
    {
        _rayCallback = OnRayHit;
        _pointCallback = OnPointCandidate;
        _shapeCallback = OnShapeCandidate;
    }

    public World World { get; set; } = null!;

    public bool RayCast(Vector2 origin, Vector2 direction, float distance, int layerMask, bool includeTriggers, out RayHit hit)
    {
        hit = default;
        float length = direction.Length();
        if (!(distance > 0f) || length < 1e-9f) return false;
        if (distance > MaxRayDistance) distance = MaxRayDistance;
        Vector2 end = origin + direction / length * distance;

        _mask = layerMask;
        _triggers = includeTriggers;
        _origin = origin.ToAether();
        _bestFraction = float.MaxValue;
        _bestFixture = null;
        World.RayCast(_rayCallback, _origin, end.ToAether());
        Fixture? best = _bestFixture;
        _bestFixture = null;
        if (best is null) return false;
        hit = new RayHit((Collider)best.Tag, _bestPoint.ToNumerics(), _bestNormal.ToNumerics(), _bestFraction * distance, _bestFraction);
        return true;
    }

    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider c || !Passes(c)) return -1f;
        // Aether already skips the one shape containing the origin; a collider made of several shapes is
        // skipped whole, so a ray from inside a collider never hits that collider.
        if (ContainsOrigin(c)) return -1f;
        if (fraction < _bestFraction)
        {
            _bestFraction = fraction;
            _bestFixture = fixture;
            _bestPoint = point;
            _bestNormal = normal;
        }
        return fraction;
    }

    private bool ContainsOrigin(Collider c)
    {
        for (int i = 0; i < c.Fixtures.Count; i++)
            if (c.Fixtures[i].TestPoint(ref _origin)) return true;
        return false;
    }

    public Collider? OverlapPoint(Vector2 point, int layerMask, bool includeTriggers, List<Collider>? results)
    {
        Begin(layerMask, includeTriggers, results);
        _origin = point.ToAether();
        var box = new AABB(new AVector2(point.X - FlatEpsilon, point.Y - FlatEpsilon), new AVector2(point.X + FlatEpsilon, point.Y + FlatEpsilon));
        World.QueryAABB(_pointCallback, ref box);
        return End();
    }

    private bool OnPointCandidate(Fixture fixture)
    {
        if (fixture.Tag is not Collider c || !Passes(c) || AlreadyFound(c)) return true;
        if (!fixture.TestPoint(ref _origin)) return true;
        return Found(c);
    }

    public Collider? OverlapCircle(Vector2 center, float radius, int layerMask, bool includeTriggers, List<Collider>? results)
    {
        if (!(radius > 0f)) return OverlapPoint(center, layerMask, includeTriggers, results);
        _circle.Radius = radius;
        return Probe(_circle, new Transform(center.ToAether(), 0f), layerMask, includeTriggers, results);
    }

    public Collider? OverlapBox(Vector2 center, Vector2 size, float angleDegrees, int layerMask, bool includeTriggers, List<Collider>? results)
    {
        size = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y));
        if (size.X < FlatEpsilon || size.Y < FlatEpsilon)
        {
            // A flat box is a segment along its longer side.
            Vector2 half = size.X >= size.Y ? new Vector2(size.X * 0.5f, 0f) : new Vector2(0f, size.Y * 0.5f);
            Vector2 along = Sendero.Platform.Mathematics.VectorMath.Rotate(half, angleDegrees);
            return OverlapSegment(center - along, center + along, layerMask, includeTriggers, results);
        }
        if (size != _boxSize)
        {
            _box = new PolygonShape(PolygonTools.CreateRectangle(size.X * 0.5f, size.Y * 0.5f), 0f);
            _boxSize = size;
        }
        return Probe(_box, new Transform(center.ToAether(), angleDegrees * AetherMath.DegreesToRadians), layerMask, includeTriggers, results);
    }

    public Collider? OverlapArea(Vector2 cornerA, Vector2 cornerB, int layerMask, bool includeTriggers, List<Collider>? results)
    {
        Vector2 min = Vector2.Min(cornerA, cornerB), max = Vector2.Max(cornerA, cornerB);
        Vector2 size = max - min;
        if (size.X < FlatEpsilon && size.Y < FlatEpsilon) return OverlapPoint(min, layerMask, includeTriggers, results);
        if (size.X < FlatEpsilon || size.Y < FlatEpsilon) return OverlapSegment(min, max, layerMask, includeTriggers, results);
        return OverlapBox((min + max) * 0.5f, size, 0f, layerMask, includeTriggers, results);
    }

    private Collider? OverlapSegment(Vector2 a, Vector2 b, int layerMask, bool includeTriggers, List<Collider>? results)
    {
        if (Vector2.DistanceSquared(a, b) < FlatEpsilon * FlatEpsilon) return OverlapPoint(a, layerMask, includeTriggers, results);
        _segment.Set(a.ToAether(), b.ToAether());
        return Probe(_segment, new Transform(AVector2.Zero, 0f), layerMask, includeTriggers, results);
    }

    private Collider? Probe(Shape probe, Transform transform, int layerMask, bool includeTriggers, List<Collider>? results)
    {
        Begin(layerMask, includeTriggers, results);
        _probe = probe;
        _probeTransform = transform;
        probe.ComputeAABB(out AABB box, ref _probeTransform, 0);
        World.QueryAABB(_shapeCallback, ref box);
        _probe = null;
        return End();
    }

    private bool OnShapeCandidate(Fixture fixture)
    {
        if (fixture.Tag is not Collider c || !Passes(c) || AlreadyFound(c)) return true;
        fixture.Body.GetTransform(out Transform bodyTransform);
        if (!TriggerContacts.ShapesOverlap(_probe!, ref _probeTransform, fixture.Shape, ref bodyTransform)) return true;
        return Found(c);
    }

    // ---- shared steps ---------------------------------------------------------------------------

    private void Begin(int layerMask, bool includeTriggers, List<Collider>? results)
    {
        _mask = layerMask;
        _triggers = includeTriggers;
        _results = results;
        _first = null;
    }

    private Collider? End()
    {
        Collider? first = _first ?? (_results is { Count: > 0 } ? _results[0] : null);
        _first = null;
        _results = null;
        return first;
    }

    private bool Passes(Collider c)
    {
        if (!c.Attached) return false;
        if (!_triggers && c.IsTrigger) return false;
        int layer = c.Entity.Layer;
        return layer is >= 0 and < LayerTable.Count && (_mask & (1 << layer)) != 0;
    }

    private bool AlreadyFound(Collider c) => _results is not null && _results.Contains(c);

    /// <summary>Returns whether the query goes on: it stops at the first find unless a list is filling.</summary>
    private bool Found(Collider c)
    {
        if (_results is null)
        {
            _first = c;
            return false;
        }
        _results.Add(c);
        return true;
    }
}
