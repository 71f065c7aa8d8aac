/*
 * Answers ray casts and point, circle, box, area and segment overlap queries against the colliders
 * of an Aether world. An overlap is reduced to a probe shape, a transform and a bounding box; the
 * tree offers candidates for the box, and a callback checks each by layer, trigger flag and true
 * distance. Inputs and findings pass between the public methods and the callbacks through fields,
 * so an instance runs one query at a time and a callback must not start another. World has to be
 * set before the first query.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Sendero.Platform.Mathematics;
using Vector2 = System.Numerics.Vector2;

namespace Sendero.Platform.Physics;

/// <summary>
/// Ray casts and overlap tests against layer masks. The Aether callbacks are made once and their state kept
/// in fields, so a query allocates nothing; probe shapes are reused (kept for the last few sizes asked for).
/// Aether's box query matches fattened boxes, so every candidate is confirmed against its real shape.
/// </summary>
internal sealed class WorldQueries
{
    /// <summary>Longer rays are cut to this, in metres (an infinite end point would break the cast).</summary>
    public const float MaxRayDistance = 10000f;

    /// <summary>
    /// In metres. A box side below this counts as flat, which turns the box into a segment, and a
    /// segment shorter than this becomes a point test.
    /// </summary>
    private const float FlatEpsilon = 1e-6f;

    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _pointCallback;
    private readonly QueryReportFixtureDelegate _shapeCallback;
    private const int ProbeCacheSize = 8;

    // Probe shapes by size: the few sizes a game asks for are made once each.
    private readonly DistanceProxy _point = new(new CircleShape(0f, 0f), 0);
    /// <summary>
    /// Runs parallel to _boxSizes: slot i holds the shape made for size i, and only slots below
    /// _boxCount are filled.
    /// </summary>
    private readonly DistanceProxy[] _boxes = new DistanceProxy[ProbeCacheSize];
    private readonly Vector2[] _boxSizes = new Vector2[ProbeCacheSize];
    private int _boxCount, _nextBoxSlot;
    private readonly DistanceProxy[] _segments = new DistanceProxy[ProbeCacheSize];
    private readonly float[] _segmentLengths = new float[ProbeCacheSize];
    private int _segmentCount, _nextSegmentSlot;

    // The query in progress.
    private int _mask;
    private bool _triggers;
    /// <summary>
    /// The caller's list, or null when only the first find is wanted. End drops it so the query
    /// does not keep it alive.
    /// </summary>
    private List<Collider>? _results;
    private Collider? _first;
    /// <summary>
    /// The ray's start or the tested point. It is a field because TestPoint takes it by reference
    /// from inside the callbacks.
    /// </summary>
    private AVector2 _origin;
    private float _bestFraction;
    private Fixture? _bestFixture;
    private AVector2 _bestPoint;
    private AVector2 _bestNormal;
    private DistanceProxy _probe;
    private Transform _probeTransform;
    /// <summary>
    /// A part touches the probe when the gap between them is below this: the circle's radius, or
    /// zero for the other probes, plus ShapePart.TouchDistance.
    /// </summary>
    private float _probeReach;

    public WorldQueries()
    {
        _rayCallback = OnRayHit;
        _pointCallback = OnPointCandidate;
        _shapeCallback = OnShapeCandidate;
    }

    /// <summary>
    /// Can be replaced between queries, because the cached probe shapes belong to no world.
    /// </summary>
    public World World { get; set; } = null!;

    /// <summary>
    /// Finds the nearest hit along the ray. The direction may have any length above the limit
    /// below, since it is normalised here.
    /// </summary>
    public bool RayCast(Vector2 origin, Vector2 direction, float distance, int layerMask, bool includeTriggers, out RayHit hit)
    {
        hit = default;
        float length = direction.Length();
        // Written as a negation so that a NaN distance is refused as well; the length test keeps a
        // zero direction out of the division below.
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
        // The fraction is of the ray after the cut: a distance of 50000 is cut to 10000, so a hit
        // at 0.25 lies 2500 metres away. The cast holds because OnRayHit stores only fixtures
        // tagged with a Collider.
        hit = new RayHit((Collider)best.Tag, _bestPoint.ToNumerics(), _bestNormal.ToNumerics(), _bestFraction * distance, _bestFraction);
        return true;
    }

    /// <summary>
    /// The return value steers Aether: -1 ignores this fixture and goes on, while a fraction
    /// shortens the ray to that point. Hits can come in any order, so after one at 0.6 a nearer one
    /// at 0.3 still replaces it.
    /// </summary>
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
        // The box only gathers candidates; OnPointCandidate then tests the exact point against the
        // fixture.
        var box = new AABB(new AVector2(point.X - FlatEpsilon, point.Y - FlatEpsilon), new AVector2(point.X + FlatEpsilon, point.Y + FlatEpsilon));
        World.QueryAABB(_pointCallback, ref box);
        return End();
    }

    /// <summary>
    /// Returning true asks for the next candidate and false ends the query. A collider with several
    /// fixtures can be offered several times, hence the AlreadyFound test.
    /// </summary>
    private bool OnPointCandidate(Fixture fixture)
    {
        if (fixture.Tag is not Collider c || !Passes(c) || AlreadyFound(c)) return true;
        if (!fixture.TestPoint(ref _origin)) return true;
        return Found(c);
    }

    public Collider? OverlapCircle(Vector2 center, float radius, int layerMask, bool includeTriggers, List<Collider>? results)
    {
        // A zero, negative or NaN radius falls back to a point test.
        if (!(radius > 0f)) return OverlapPoint(center, layerMask, includeTriggers, results);
        // A point probe: whatever lies within the radius of the centre touches the circle.
        var box = new AABB(new AVector2(center.X - radius, center.Y - radius), new AVector2(center.X + radius, center.Y + radius));
        return Probe(_point, new Transform(center.ToAether(), 0f), radius, box, layerMask, includeTriggers, results);
    }

    public Collider? OverlapBox(Vector2 center, Vector2 size, float angleDegrees, int layerMask, bool includeTriggers, List<Collider>? results)
    {
        size = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y));
        if (size.X < FlatEpsilon || size.Y < FlatEpsilon)
        {
            // A flat box is a segment along its longer side.
            Vector2 half = size.X >= size.Y ? new Vector2(size.X * 0.5f, 0f) : new Vector2(0f, size.Y * 0.5f);
            Vector2 along = VectorMath.Rotate(half, angleDegrees);
            return OverlapSegment(center - along, center + along, layerMask, includeTriggers, results);
        }
        float turn = angleDegrees * AetherMath.DegreesToRadians;
        float cos = MathF.Abs(MathF.Cos(turn)), sin = MathF.Abs(MathF.Sin(turn));
        // Half extents of the upright box around the turned one. A 4 by 2 box turned 90 degrees
        // has cos 0 and sin 1, which gives (1, 2).
        Vector2 extent = new(cos * size.X * 0.5f + sin * size.Y * 0.5f, sin * size.X * 0.5f + cos * size.Y * 0.5f);
        var box = new AABB((center - extent).ToAether(), (center + extent).ToAether());
        return Probe(BoxProxy(size), new Transform(center.ToAether(), turn), 0f, box,
            layerMask, includeTriggers, results);
    }

    public Collider? OverlapArea(Vector2 cornerA, Vector2 cornerB, int layerMask, bool includeTriggers, List<Collider>? results)
    {
        Vector2 min = Vector2.Min(cornerA, cornerB), max = Vector2.Max(cornerA, cornerB);
        Vector2 size = max - min;
        if (size.X < FlatEpsilon && size.Y < FlatEpsilon) return OverlapPoint(min, layerMask, includeTriggers, results);
        // With one side flat, the line from min to max is the area itself. OverlapBox would reach
        // the same segment by a longer way.
        if (size.X < FlatEpsilon || size.Y < FlatEpsilon) return OverlapSegment(min, max, layerMask, includeTriggers, results);
        return OverlapBox((min + max) * 0.5f, size, 0f, layerMask, includeTriggers, results);
    }

    private Collider? OverlapSegment(Vector2 a, Vector2 b, int layerMask, bool includeTriggers, List<Collider>? results)
    {
        float length = Vector2.Distance(a, b);
        if (length < FlatEpsilon) return OverlapPoint(a, layerMask, includeTriggers, results);
        // A segment along x of that length, turned and moved into place.
        float angle = MathF.Atan2(b.Y - a.Y, b.X - a.X);
        // Min and Max sort the ends per axis, because a query box needs its lower corner first
        // whichever way the segment runs.
        var box = new AABB(Vector2.Min(a, b).ToAether(), Vector2.Max(a, b).ToAether());
        return Probe(SegmentProxy(length), new Transform(((a + b) * 0.5f).ToAether(), angle), 0f, box, layerMask, includeTriggers, results);
    }

    private Collider? Probe(in DistanceProxy probe, Transform transform, float reach, AABB box, int layerMask, bool includeTriggers,
        List<Collider>? results)
    {
        Begin(layerMask, includeTriggers, results);
        _probe = probe;
        _probeTransform = transform;
        _probeReach = reach + ShapePart.TouchDistance;
        World.QueryAABB(_shapeCallback, ref box);
        return End();
    }

    /// <summary>
    /// Measures the real gap to the candidate. Only parts made from the reported fixture count; a
    /// collider's other fixtures are offered by the tree on their own.
    /// </summary>
    private bool OnShapeCandidate(Fixture fixture)
    {
        if (fixture.Tag is not Collider c || !Passes(c) || AlreadyFound(c)) return true;
        fixture.Body.GetTransform(out Transform bodyTransform);
        var parts = c.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i].Fixture != fixture) continue;
            if (ShapePart.Gap(_probe, _probeTransform, parts[i].Proxy, bodyTransform) < _probeReach) return Found(c);
        }
        return true;
    }

    // ---- probe shapes, made once per size ----------------------------------------------------------

    private DistanceProxy BoxProxy(Vector2 size)
    {
        // Sizes must match exactly, so a size that changes a little on each call makes a new shape
        // each time.
        for (int i = 0; i < _boxCount; i++)
            if (_boxSizes[i] == size) return _boxes[i];
        int slot = NextSlot(ref _boxCount, ref _nextBoxSlot);
        _boxes[slot] = new DistanceProxy(new PolygonShape(PolygonTools.CreateRectangle(size.X * 0.5f, size.Y * 0.5f), 0f), 0);
        _boxSizes[slot] = size;
        return _boxes[slot];
    }

    private DistanceProxy SegmentProxy(float length)
    {
        for (int i = 0; i < _segmentCount; i++)
            if (_segmentLengths[i] == length) return _segments[i];
        int slot = NextSlot(ref _segmentCount, ref _nextSegmentSlot);
        _segments[slot] = new DistanceProxy(new EdgeShape(new AVector2(-length * 0.5f, 0f), new AVector2(length * 0.5f, 0f)), 0);
        _segmentLengths[slot] = length;
        return _segments[slot];
    }

    /// <summary>
    /// Gives out free slots first, then reuses them in rotation: with 8 slots, the ninth new size
    /// overwrites slot 0 and the tenth slot 1. The count stays at 8 from then on.
    /// </summary>
    private static int NextSlot(ref int count, ref int next)
    {
        if (count < ProbeCacheSize) return count++;
        int slot = next;
        next = (next + 1) % ProbeCacheSize;
        return slot;
    }

    // ---- shared steps ---------------------------------------------------------------------------

    private void Begin(int layerMask, bool includeTriggers, List<Collider>? results)
    {
        // The list is not cleared here, so colliders already in it count as found and are not
        // added again.
        _mask = layerMask;
        _triggers = includeTriggers;
        _results = results;
        _first = null;
    }

    private Collider? End()
    {
        // Found sets _first only when there is no list, so with a list the answer is its first
        // entry.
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
        // The range test must come before the shift: C# uses only the low five bits of an int's
        // shift count, so layer 32 would otherwise pass as layer 0. A mask of 5 lets layers 0 and
        // 2 through.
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
