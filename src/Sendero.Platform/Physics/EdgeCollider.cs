using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Sendero.Platform.Physics;

/// <summary>
/// An open line through <see cref="Points"/> (entity local space, plus the offset). It has no inside: a point
/// test never finds it, and as a trigger it reports bodies that cross or touch the line.
/// After changing the list in place, call <see cref="PointsChanged"/>.
/// </summary>
public sealed class EdgeCollider : Collider
{
    private List<Vector2> _points = new() { new Vector2(-0.5f, 0f), new Vector2(0.5f, 0f) };

    public List<Vector2> Points
    {
        get => _points;
        set
        {
            _points = value ?? new List<Vector2>();
            ShapeChanged();
        }
    }

    public void PointsChanged() => ShapeChanged();

    internal override void BuildShapes(in ShapePlacement placement, List<Shape> into)
    {
        if (_points.Count < 2)
        {
            if (Entity is not null) Engine.Log.Warning($"EdgeCollider on '{Entity.Path}' needs at least two points; it has no shape.");
            return;
        }
        if (_points.Count == 2)
        {
            into.Add(new EdgeShape(placement.Apply(Offset + _points[0]).ToAether(), placement.Apply(Offset + _points[1]).ToAether()));
            return;
        }
        var vertices = new Vertices(_points.Count);
        for (int i = 0; i < _points.Count; i++) vertices.Add(placement.Apply(Offset + _points[i]).ToAether());
        into.Add(new ChainShape(vertices, false));
    }
}
