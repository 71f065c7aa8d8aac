using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Vector2 = System.Numerics.Vector2;

namespace Sendero.Bench;

/// <summary>Drives a kinematic platform back and forth through the pool, turning round every few seconds.</summary>
internal sealed class PlatformShuttle : Behaviour
{
    public const float Speed = 1f, SecondsEachWay = 2f;

    private RigidBody? _body;

    protected override void OnCreate() => _body = Entity.GetComponent<RigidBody>();

    protected override void OnFrame()
    {
        if (_body is not null) _body.Velocity = VelocityAt(Time.Now);
    }

    /// <summary>The platform's velocity at a game time; the bare run applies the same.</summary>
    public static Vector2 VelocityAt(double seconds) =>
        new(((long)(seconds / SecondsEachWay) % 2 == 0 ? Speed : -Speed), 0f);
}
