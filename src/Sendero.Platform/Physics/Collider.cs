using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Sendero.Platform.Entities;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Vector2 = System.Numerics.Vector2;

namespace Sendero.Platform.Physics;

/// <summary>
/// A collision shape on an entity, in the entity's local space (metres, scaled by the entity's world scale).
/// It belongs to the <see cref="RigidBody"/> on its entity or nearest ancestor; without one it is a fixed
/// part of the level on a static body of its own. A trigger collides with nothing but reports its contacts.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector2 _offset;
    private float _friction = 0.4f;
    private float _bounciness;

    /// <summary>Passes through everything and reports its contacts instead. Read by the world before each
    /// solve, so changing it takes effect at the next step.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Attached) Engine.Physics.TriggerChanged(this);
        }
    }

    /// <summary>The shape's centre in the entity's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (_offset == value) return;
            _offset = value;
            ShapeChanged();
        }
    }

    /// <summary>Sliding resistance against other solid colliders, usually 0 to 1.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = value;
            for (int i = 0; i < Fixtures.Count; i++) Fixtures[i].Friction = value;
        }
    }

    /// <summary>How much speed a bounce keeps: 0 none, 1 all.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = value;
            for (int i = 0; i < Fixtures.Count; i++) Fixtures[i].Restitution = value;
        }
    }

    /// <summary>The body this collider moves with: the RigidBody on its entity or nearest ancestor, or null
    /// for a fixed collider.</summary>
    public RigidBody? AttachedBody => Attached ? Body?.Tag as RigidBody : Entity?.GetComponentInParent<RigidBody>();

    /// <summary>The world box around the shape as it is now; an empty box at the entity when the collider is not in the world.</summary>
    public Bounds2D Bounds
    {
        get
        {
            if (!Attached || Fixtures.Count == 0 || Body is null)
            {
                Vector2 p = Entity?.Position ?? Vector2.Zero;
                return new Bounds2D(p, p);
            }
            Body.GetTransform(out Transform xf);
            AABB total = default;
            bool first = true;
            for (int i = 0; i < Fixtures.Count; i++)
            {
                Shape shape = Fixtures[i].Shape;
                // Aether pads polygons and edges with a thin skin; the bounds are of the shape as given.
                float skin = shape is CircleShape ? 0f : shape.Radius;
                for (int child = 0; child < shape.ChildCount; child++)
                {
                    shape.ComputeAABB(out AABB box, ref xf, child);
                    box.LowerBound += new nkast.Aether.Physics2D.Common.Vector2(skin);
                    box.UpperBound -= new nkast.Aether.Physics2D.Common.Vector2(skin);
                    if (first) { total = box; first = false; }
                    else total.Combine(ref box);
                }
            }
            return new Bounds2D(total.LowerBound.ToNumerics(), total.UpperBound.ToNumerics());
        }
    }

    /// <summary>True when the world point lies inside this collider's shape (edges contain no point).</summary>
    public bool ContainsPoint(Vector2 worldPoint)
    {
        if (!Attached) return false;
        var p = worldPoint.ToAether();
        for (int i = 0; i < Fixtures.Count; i++)
            if (Fixtures[i].TestPoint(ref p)) return true;
        return false;
    }

    // ---- the adapter's side -----------------------------------------------------------------

    /// <summary>Unique within the engine run; orders the two sides of a contact pair.</summary>
    internal int Id;

    /// <summary>In the Aether world with its fixtures.</summary>
    internal bool Attached;

    /// <summary>The Aether body holding the fixtures: the RigidBody's, or <see cref="OwnBody"/>.</summary>
    internal AetherBody? Body;

    /// <summary>A static body made for this collider alone, when no RigidBody is above it.</summary>
    internal AetherBody? OwnBody;

    internal readonly List<Fixture> Fixtures = new(1);

    /// <summary>The convex pieces of the fixtures, for overlap tests.</summary>
    internal readonly List<ShapePart> Parts = new(1);

    /// <summary>Ends of its contacts are waiting to be reported at the start of the next physics phase.</summary>
    internal bool PendingEnd;

    /// <summary>Position in the world's list of attached colliders.</summary>
    internal int ListIndex = -1;

    // What the fixtures were built from, to notice changes.
    internal ShapePlacement BuiltPlacement;
    internal int BuiltLayer = -1;
    internal Entity? BuiltParent;

    // Pose of the own static body as last pushed.
    internal Vector2 SyncedPosition;
    internal float SyncedRotation;

    /// <summary>Appends the Aether shapes of this collider, placed in body space.</summary>
    internal abstract void BuildShapes(in ShapePlacement placement, List<Shape> into);

    /// <summary>A size or offset changed: the fixtures are rebuilt now (the world is never mid-step when game code runs).</summary>
    protected void ShapeChanged()
    {
        if (Attached) Engine.Physics.RebuildFixtures(this);
    }

    protected internal override void OnActiveChanged(bool live)
    {
        if (live) Engine.Physics.AttachCollider(this);
        else Engine.Physics.DetachCollider(this);
    }

    protected internal override void OnUnregistered() => Engine.Physics.DetachCollider(this);

    /// <summary>The larger magnitude of a scale, for shapes that stay round.</summary>
    internal static float Largest(Vector2 v) => MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y));
}
