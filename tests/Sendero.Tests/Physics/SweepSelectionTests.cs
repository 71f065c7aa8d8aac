using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Physics;

/// <summary>Which bodies a step sweeps: every awake moving one, slow or fast, unless its continuous collision is off.</summary>
public sealed class SweepSelectionTests
{
    [Theory]
    // 3 m/s is 0.05 m a step, too slow to jump the wall; 12 m/s is 0.2 m, fast enough.
    [InlineData(3f, true, true)]
    [InlineData(12f, true, true)]
    [InlineData(12f, false, false)]
    [InlineData(3f, false, false)]
    public void AStepSweepsTheMovingBodiesWithContinuousCollision(float speed, bool continuous, bool swept)
    {
        RigidBody ball = null!;
        var engine = PhysicsScene.Load(s =>
        {
            Entity e = s.Entity("Ball", 0f, 0f);
            ball = e.Body(BodyKind.Dynamic, new Vector2(speed, 0f), 0f);
            ball.ContinuousCollision = continuous;
            e.Circle(0.1f);
            s.Entity("Wall", 2f, 0f).Box(0.2f, 2f);
        });
        engine.Run(2);
        Assert.Equal(swept, ball.SweptInLastStep);
    }
}
