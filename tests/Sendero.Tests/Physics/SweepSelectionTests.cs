using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Physics;

/// <summary>Which bodies a step sweeps: the fast ones, against the thinnest fixed collider their layer meets,
/// and the ones wedged between two fixed faces; never one whose continuous collision is off.</summary>
public sealed class SweepSelectionTests
{
    // A ball of radius 0.1 and whatever fixed colliders a case puts around it; no gravity unless asked.
    private static RigidBody Ball(Vector2 velocity, bool continuous, Action<Scene> around, float gravityScale = 0f)
    {
        RigidBody ball = null!;
        var engine = PhysicsScene.Load(s =>
        {
            Entity e = s.Entity("Ball", 0f, 0f);
            ball = e.Body(BodyKind.Dynamic, velocity, gravityScale);
            ball.ContinuousCollision = continuous;
            e.Circle(0.1f);
            around(s);
        });
        engine.Run(2);
        return ball;
    }

    [Theory]
    // Half of (own 0.1 + half the thinnest collider, skin of 0.01 a side included).
    [InlineData(0.2f, 0.5f * (0.1f + 0.11f))]
    [InlineData(1f, 0.5f * (0.1f + 0.51f))]
    public void TheTravelThatCallsForASweepFollowsTheThinnestFixedCollider(float wallThickness, float expected)
    {
        RigidBody ball = Ball(Vector2.Zero, true, s =>
        {
            s.Entity("Thin", 3f, 0f).Box(wallThickness, 1f);
            s.Entity("Thick", -3f, 0f).Box(2f, 2f);
        });
        Assert.Equal(expected, ball.SweepTravel, 4);
    }

    [Fact]
    public void WithNothingFixedToMeetABodyIsNeverSwept()
    {
        RigidBody ball = Ball(new Vector2(50f, 0f), true, _ => { });
        Assert.True(float.IsPositiveInfinity(ball.SweepTravel));
        Assert.False(ball.SweptInLastStep);
    }

    public static TheoryData<string, Vector2, bool, Action<Scene>, bool> Cases => new()
    {
        // 3 m/s is 0.05 m a step, under the limit of 0.105 beside a 0.2 wall; 12 m/s is 0.2 m, over it.
        { "slow, a thin wall ahead", new Vector2(3f, 0f), true, s => s.Entity("Wall", 2f, 0f).Box(0.2f, 2f), false },
        { "fast, a thin wall ahead", new Vector2(12f, 0f), true, s => s.Entity("Wall", 2f, 0f).Box(0.2f, 2f), true },
        { "fast, continuous collision off", new Vector2(12f, 0f), false, s => s.Entity("Wall", 2f, 0f).Box(0.2f, 2f), false },
        // Floor and ceiling 0.18 apart, the ball 0.2 across: pressed between faces that face each other.
        { "still, wedged between floor and ceiling", Vector2.Zero, true, s =>
            {
                s.Entity("Floor", 0f, -0.59f).Box(2f, 1f);
                s.Entity("Ceiling", 0f, 0.59f).Box(2f, 1f);
            }, true },
        // Touching a floor and a wall at right angles: a corner, not a gap.
        { "still, in a corner", Vector2.Zero, true, s =>
            {
                s.Entity("Floor", 0f, -0.6f).Box(2f, 1f);
                s.Entity("Wall", 0.6f, 0f).Box(1f, 2f);
            }, false },
        { "wedged, continuous collision off", Vector2.Zero, false, s =>
            {
                s.Entity("Floor", 0f, -0.59f).Box(2f, 1f);
                s.Entity("Ceiling", 0f, 0.59f).Box(2f, 1f);
            }, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AStepSweepsOnlyTheBodiesThatNeedIt(string why, Vector2 velocity, bool continuous, Action<Scene> around, bool swept)
    {
        RigidBody ball = Ball(velocity, continuous, around);
        Assert.True(swept == ball.SweptInLastStep, why);
    }
}
