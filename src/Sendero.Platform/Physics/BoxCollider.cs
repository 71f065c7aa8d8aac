/*
 * Turns a size into one rectangle polygon in body space; setting a different size rebuilds the
 * fixtures at once while the collider is attached.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Sendero.Platform.Physics;

/// <summary>A rectangle of <see cref="Size"/> metres centred on <see cref="Collider.Offset"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in ShapePlacement placement, List<Shape> into)
    {
        Vector2 scaled = _size * placement.AbsScale;
        // A zero or negative side adds no shape, leaving the collider attached but without
        // fixtures.
        if (scaled.X <= 0 || scaled.Y <= 0) return;
        Vector2 centre = placement.Apply(Offset);
        // Takes half extents: a 2 by 1 box at scale 1 passes 1 and 0.5.
        Vertices corners = PolygonTools.CreateRectangle(scaled.X * 0.5f, scaled.Y * 0.5f, centre.ToAether(),
            placement.AngleDegrees * AetherMath.DegreesToRadians);
        into.Add(new PolygonShape(corners, 1f));
    }
}
