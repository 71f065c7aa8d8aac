using System.Numerics;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Physics;

/// <summary>
/// Groups of touching bodies that count as still below their <see cref="RigidBody.SleepSpeed"/> sleep together,
/// and only when every member is still by its own measure. The fixture is a pair of boxes side by side, drifting
/// together in empty space (no gravity) at a speed Aether alone would never let sleep.
/// </summary>
public sealed class SettledGroupTests
{
    private const float Drift = 0.03f;

    private static (Engine Engine, RigidBody Left, RigidBody Right) DriftingPair(float leftSleepSpeed, float rightSleepSpeed,
        Action<Scene>? more = null)
    {
        RigidBody left = null!, right = null!;
        var engine = PhysicsScene.Load(s =>
        {
            Entity a = s.Entity("Left", 0f, 0f);
            left = a.Body(BodyKind.Dynamic, velocity: new Vector2(Drift, 0f));
            left.SleepSpeed = leftSleepSpeed;
            a.Box(0.5f, 0.5f);
            Entity b = s.Entity("Right", 0.5f, 0f);
            right = b.Body(BodyKind.Dynamic, velocity: new Vector2(Drift, 0f));
            right.SleepSpeed = rightSleepSpeed;
            b.Box(0.5f, 0.5f);
            more?.Invoke(s);
        });
        engine.RunFrame(0f); // builds the scene without stepping
        return (engine, left, right);
    }

    [Theory]
    [InlineData(0.05f, 0.05f, true)]
    [InlineData(0.05f, 0f, false)]    // the right box counts by Aether's own 1 cm/s, so the pair stays awake
    [InlineData(0.02f, 0.02f, false)] // both too slow a measure for this drift
    [InlineData(0f, 0f, false)]
    public void APairSleepsTogetherOnceBothCountAsStillForHalfASecond(float leftSleepSpeed, float rightSleepSpeed, bool sleeps)
    {
        var (engine, left, right) = DriftingPair(leftSleepSpeed, rightSleepSpeed);
        engine.Run(20);
        Assert.False(left.IsSleeping || right.IsSleeping, "nothing sleeps before it has been still for half a second");

        engine.Run(30);
        Assert.Equal((sleeps, sleeps), (left.IsSleeping, right.IsSleeping));
        if (sleeps) Assert.Equal(Vector2.Zero, left.Velocity);
    }

    [Fact]
    public void AKinematicBodyMovingUnderTheGroupKeepsItAwakeUntilItStops()
    {
        RigidBody carrier = null!;
        var (engine, left, right) = DriftingPair(0.05f, 0.05f, s =>
        {
            Entity under = s.Entity("Carrier", 0.25f, -0.5f);
            carrier = under.Body(BodyKind.Kinematic, velocity: new Vector2(Drift, 0f));
            under.Box(1.5f, 0.5f);
        });
        engine.Run(90);
        Assert.False(left.IsSleeping || right.IsSleeping);

        carrier.Velocity = Vector2.Zero;
        left.Velocity = right.Velocity = Vector2.Zero;
        engine.Run(60);
        Assert.True(left.IsSleeping && right.IsSleeping && carrier.IsSleeping);
    }

    public enum Disturbance { AFixedColliderSwitchedOnInside, AnAwakeBodyRunningIntoIt }

    [Theory]
    [InlineData(Disturbance.AFixedColliderSwitchedOnInside)]
    [InlineData(Disturbance.AnAwakeBodyRunningIntoIt)]
    public void ASleepingGroupWakes(Disturbance disturbance)
    {
        Entity wall = null!, ball = null!;
        var (engine, left, right) = DriftingPair(0.05f, 0.05f, s =>
        {
            wall = s.Entity("Wall", 0.9f, 0f);
            wall.Box(0.2f, 1f);
            wall.SetActive(false);
            ball = s.Entity("Ball", -2f, 0f);
            ball.Box(0.2f, 0.2f);
            ball.SetActive(false);
        });
        engine.Run(60);
        Assert.True(left.IsSleeping && right.IsSleeping);
        Vector2 rested = right.Entity.Position;

        if (disturbance == Disturbance.AFixedColliderSwitchedOnInside)
        {
            // Half inside the right box: the box must be pushed out of it.
            wall.LocalPosition = rested + new Vector2(0.3f, 0f);
            wall.SetActive(true);
        }
        else
        {
            ball.AddComponent<RigidBody>().Velocity = new Vector2(3f, 0f);
            ball.LocalPosition = left.Entity.Position - new Vector2(0.6f, 0f);
            ball.SetActive(true);
        }
        engine.Run(10);
        Assert.False(left.IsSleeping && right.IsSleeping, "the group should have woken");
        Assert.NotEqual(rested, right.Entity.Position);
    }
}
