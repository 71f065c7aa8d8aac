using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Vector2 = System.Numerics.Vector2;

namespace Sendero.Bench;

/// <summary>What a drop does every frame in play: it ages, and its fall speed is capped by reading and
/// writing its body's velocity.</summary>
internal sealed class DropStandIn : Behaviour
{
    public const float FastestFall = -8f;

    private RigidBody? _body;

    public float Age;

    protected override void OnCreate() => _body = Entity.GetComponent<RigidBody>();

    protected override void OnFrame()
    {
        Age += Time.DeltaTime;
        if (_body is null) return;
        _body.Velocity = Capped(_body.Velocity);
    }

    public static Vector2 Capped(Vector2 v) => v.Y < FastestFall ? new Vector2(v.X, FastestFall) : v;
}
