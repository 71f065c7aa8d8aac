using nkast.Aether.Physics2D.Collision.Shapes;

namespace Sendero.Platform.Physics;

/// <summary>A circle of <see cref="Radius"/> metres centred on <see cref="Collider.Offset"/>. A non-uniform
/// scale uses its larger side, so the circle stays round.</summary>
public sealed class CircleCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in ShapePlacement placement, List<Shape> into)
    {
        float r = _radius * Largest(placement.Scale);
        if (r <= 0) return;
        into.Add(new CircleShape(r, 1f) { Position = placement.Apply(Offset).ToAether() });
    }
}
