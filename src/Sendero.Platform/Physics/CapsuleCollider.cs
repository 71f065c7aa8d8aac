using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Sendero.Platform.Physics;

/// <summary>
/// A box with round ends: <see cref="Size"/> is the whole width and height, and the ends are on the long axis
/// given by <see cref="Direction"/>. When the long side is not longer than the short one it is a circle.
/// Built as a box and two circles, which keeps the ends truly round.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector2 _size = new(0.5f, 1f);
    private CapsuleDirection _direction = CapsuleDirection.Vertical;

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

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            if (_direction == value) return;
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in ShapePlacement placement, List<Shape> into)
    {
        Vector2 scaled = _size * placement.AbsScale;
        bool vertical = _direction == CapsuleDirection.Vertical;
        float across = vertical ? scaled.X : scaled.Y;
        float along = vertical ? scaled.Y : scaled.X;
        if (across <= 0 || along <= 0) return;

        float radius = across * 0.5f;
        float halfStraight = MathF.Max(0f, along * 0.5f - radius);
        Vector2 centre = placement.Apply(Offset);
        if (halfStraight < 1e-4f)
        {
            into.Add(new CircleShape(MathF.Max(radius, along * 0.5f), 1f) { Position = centre.ToAether() });
            return;
        }

        Vector2 axis = placement.Turn(vertical ? Vector2.UnitY : Vector2.UnitX) * halfStraight;
        float angle = placement.AngleDegrees * AetherMath.DegreesToRadians;
        Vertices middle = vertical
            ? PolygonTools.CreateRectangle(radius, halfStraight, centre.ToAether(), angle)
            : PolygonTools.CreateRectangle(halfStraight, radius, centre.ToAether(), angle);
        into.Add(new PolygonShape(middle, 1f));
        into.Add(new CircleShape(radius, 1f) { Position = (centre + axis).ToAether() });
        into.Add(new CircleShape(radius, 1f) { Position = (centre - axis).ToAether() });
    }
}
