/*
 * Checks how a trail records, drops and styles its points. MovingTrail builds an entity with a
 * trail and runs a frame, which records the starting point at X 0; Step then moves the entity and
 * runs frames to add more. Points are indexed oldest first.
 */
using System.Numerics;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Rendering;

namespace Sendero.Tests.Rendering;

public class TrailRendererTests
{
    private static (Engine Engine, Entity Entity, TrailRenderer Trail) MovingTrail(int capacity, float time)
    {
        Entity? e = null;
        TrailRenderer? trail = null;
        Engine engine = RenderFixture.Run(s =>
        {
            e = s.CreateEntity("drop");
            trail = e.AddComponent<TrailRenderer>();
            trail.Capacity = capacity;
            trail.Time = time;
        });
        return (engine, e!, trail!);
    }

    private static void Step(Engine engine, Entity e, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Moving one unit before each frame makes a point's X equal the number of steps taken
            // so far.
            e.Translate(new Vector2(1, 0));
            engine.RunFrame(1 / 60f);
        }
    }

    [Fact]
    public void AFullRingKeepsTheNewestPointsOldestFirst()
    {
        var (engine, e, trail) = MovingTrail(capacity: 4, time: 100f);
        // Seven steps after the start give eight points, 0 to 7; a capacity of 4 leaves 4 to 7.
        Step(engine, e, 7);
        Assert.Equal(4, trail.PointCount);
        Assert.Equal(new[] { 4f, 5f, 6f, 7f }, Enumerable.Range(0, 4).Select(i => trail[i].Position.X));
    }

    [Fact]
    public void PointsOlderThanTheTrailTimeAreDropped()
    {
        // Capacity 64 exceeds the 31 points recorded, so only age can remove any.
        var (engine, e, trail) = MovingTrail(capacity: 64, time: 0.1f);
        Step(engine, e, 30);
        // a point lives 0.1 s: at 60 frames a second, the last 6 or 7 remain
        Assert.InRange(trail.PointCount, 6, 7);
        Assert.Equal(30f, trail[trail.PointCount - 1].Position.X);
    }

    [Fact]
    public void ClearEmptiesTheTrailAndItRefillsFromTheNewPlace()
    {
        var (engine, e, trail) = MovingTrail(capacity: 8, time: 100f);
        Step(engine, e, 10);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        // The entity moves after the clear, so a leftover old position would show up in the single
        // new point.
        e.Position = new Vector2(-50, 3);
        engine.RunFrame(1 / 60f);
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector2(-50, 3), trail[0].Position);
        Assert.Throws<ArgumentOutOfRangeException>(() => trail[1]);
    }

    [Fact]
    public void AnEntityAtRestAddsNoPoints()
    {
        var (engine, e, trail) = MovingTrail(capacity: 8, time: 100f);
        Step(engine, e, 2);
        for (int i = 0; i < 5; i++) engine.RunFrame(1 / 60f);
        Assert.Equal(3, trail.PointCount); // the start and two moves
    }

    [Theory]
    [InlineData(0.0, 0.4f, 1f)]
    [InlineData(0.25, 0.25f, 0.5f)]
    [InlineData(0.5, 0.1f, 0f)]
    [InlineData(2.0, 0.1f, 0f)]
    public void WidthAndAlphaRunFromStartToEnd(double age, float width, float alpha)
    {
        // Age over Time gives the fraction along the trail: 0.25 / 0.5 is halfway, so the width is
        // 0.4 - 0.3 * 0.5 = 0.25 and alpha 0.5. Ages past Time hold the end values, as 2.0 shows.
        var trail = new TrailRenderer { Time = 0.5f, StartWidth = 0.4f, EndWidth = 0.1f };
        Assert.Equal(width, trail.WidthAtAge(age), 4);
        Assert.Equal(alpha, trail.ColorAtAge(age).A, 4);
    }
}
