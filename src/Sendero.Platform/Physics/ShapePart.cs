using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Sendero.Platform.Physics;

/// <summary>
/// One convex piece of a collider (a fixture, or one edge of a chain) with its distance proxy made once.
/// Aether's own overlap test builds a proxy, and so allocates, on every call; these are built when the
/// fixtures are, so the per-step and per-query overlap tests allocate nothing.
/// </summary>
internal readonly struct ShapePart
{
    /// <summary>Aether's margin for calling two shapes touching.</summary>
    public const float TouchDistance = 10f * nkast.Aether.Physics2D.Settings.Epsilon;

    public ShapePart(Fixture fixture, int child)
    {
        Fixture = fixture;
        Proxy = new DistanceProxy(fixture.Shape, child);
    }

    public Fixture Fixture { get; }
    public DistanceProxy Proxy { get; }

    /// <summary>The gap between two proxies placed by their transforms, skins included; below
    /// <see cref="TouchDistance"/> they touch.</summary>
    public static float Gap(in DistanceProxy a, in Transform xfA, in DistanceProxy b, in Transform xfB)
    {
        var input = new DistanceInput
        {
            ProxyA = a,
            ProxyB = b,
            TransformA = xfA,
            TransformB = xfB,
            UseRadii = true,
        };
        Distance.ComputeDistance(out DistanceOutput output, out _, input);
        return output.Distance;
    }

    /// <summary>True when any piece of one collider touches any piece of the other, on layers that collide.</summary>
    public static bool CollidersTouch(Collider a, in Transform xfA, Collider b, in Transform xfB)
    {
        for (int i = 0; i < a.Parts.Count; i++)
        {
            ShapePart pa = a.Parts[i];
            for (int j = 0; j < b.Parts.Count; j++)
            {
                ShapePart pb = b.Parts[j];
                if (!LayersMeet(pa.Fixture, pb.Fixture)) continue;
                if (Gap(pa.Proxy, xfA, pb.Proxy, xfB) < TouchDistance) return true;
            }
        }
        return false;
    }

    /// <summary>True when the pieces of one fixture touch any piece of the collider.</summary>
    public static bool FixtureTouches(Collider owner, Fixture fixture, in Transform xf, Collider other, in Transform otherXf)
    {
        for (int i = 0; i < owner.Parts.Count; i++)
        {
            ShapePart pa = owner.Parts[i];
            if (pa.Fixture != fixture) continue;
            for (int j = 0; j < other.Parts.Count; j++)
            {
                ShapePart pb = other.Parts[j];
                if (!LayersMeet(pa.Fixture, pb.Fixture)) continue;
                if (Gap(pa.Proxy, xf, pb.Proxy, otherXf) < TouchDistance) return true;
            }
        }
        return false;
    }

    public static bool LayersMeet(Fixture a, Fixture b) =>
        (a.CollidesWith & b.CollisionCategories) != 0 && (b.CollidesWith & a.CollisionCategories) != 0;
}
