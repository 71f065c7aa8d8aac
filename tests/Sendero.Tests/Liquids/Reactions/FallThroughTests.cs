/*
 * Throws a drop through an area at the top of a small course and checks whether the wall, the
 * floor and a lower trigger still notice it. Fixture takes the name of the reaction to put on the
 * top area, with "plain" as the control. Counters on the upper and lower areas record what entered
 * them, and the drop's final position tells whether it was caught or fell through.
 */
using System.Numerics;
using Sendero.Game.Liquids.Reactions;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Services;
using Sendero.Tests.Enemies.Hazards;

namespace Sendero.Tests.Liquids.Reactions;

/// <summary>
/// A drop thrown sideways falls through an area high up, then meets a wall, a floor and, below the floor,
/// another trigger area. An ordinary area lets the wall and floor catch it; a grate or a lava breaker takes
/// its only collider away so it falls through everything and touches nothing.
/// </summary>
public sealed class FallThroughTests
{
    /// <summary>
    /// The sideways speed carries the drop towards the wall at x = 1.5 while it falls, so one throw
    /// tests both wall and floor.
    /// </summary>
    private static readonly Vector2 Throw = new(2f, 0f);

    private sealed class Fixture
    {
        public readonly ReactionWorld World;
        public Entity Drop = null!;
        public CircleCollider Circle = null!;
        public BeginCounter Probe = null!;
        public BeginCounter Upper = null!;

        public Fixture(string area)
        {
            World = new ReactionWorld(s =>
            {
                Entity top = HazardWorld.Area(s, "Top", new Vector2(0f, 2f), new Vector2(6f, 0.4f));
                switch (area)
                {
                    case "RejaScript": top.AddComponent<RejaScript>(); break;
                    case "DestruirLavaConTrigger": top.AddComponent<DestruirLavaConTrigger>(); break;
                    case "plain": break;
                    // A mistyped name stops the test here instead of quietly running as the plain
                    // case.
                    default: throw new ArgumentException(area);
                }
                Upper = top.AddComponent<BeginCounter>();
                ReactionWorld.Solid(s, "Wall", new Vector2(1.5f, -1.5f), new Vector2(0.2f, 5f));
                ReactionWorld.Solid(s, "Floor", Vector2.Zero, new Vector2(6f, 0.2f));
                Probe = HazardWorld.Area(s, "Below", new Vector2(0f, -2f), new Vector2(6f, 1f)).AddComponent<BeginCounter>();
                Drop = ReactionWorld.Drop(s, new Vector2(0f, 3f), velocity: Throw);
                Circle = Drop.GetComponent<CircleCollider>()!;
            });
        }
    }

    [Theory]
    //          area                       steps a frame
    [InlineData("plain", 1)]
    [InlineData("RejaScript", 1)]
    [InlineData("RejaScript", 4)]
    [InlineData("DestruirLavaConTrigger", 1)]
    [InlineData("DestruirLavaConTrigger", 4)]
    public void OnlyADropThatLostItsCollider_FallsThroughWallFloorAndTriggers(string area, int stepsPerFrame)
    {
        var f = new Fixture(area);
        // More steps per frame means fewer, longer frames over about the same time: 90 frames of
        // one step, or 90 / 4 = 22 frames of four steps, 88 in all. With four steps, the drop can
        // move on within the frame in which it lost its collider.
        f.World.Frames(90 / stepsPerFrame, stepsPerFrame * ReactionWorld.Dt);

        bool through = area != "plain";
        // Exactly one entry shows that the drop still had its collider on reaching the area, and
        // did not enter it twice.
        Assert.Equal(new[] { "Drop" }, f.Upper.Begun);
        if (through)
        {
            // Below -3 the drop is past both the floor at 0 and the trigger centred at -2, and
            // beyond x = 2 it is past the wall; the empty probe shows that the trigger never
            // noticed it.
            Assert.True(f.Drop.Position.Y < -3f, $"the drop is at {f.Drop.Position}");
            Assert.True(f.Drop.Position.X > 2f, $"the drop is at {f.Drop.Position}");
            Assert.Empty(f.Probe.Begun);
        }
        else
        {
            // The control has to be caught: resting on the floor and still on the near side of the
            // wall.
            Assert.InRange(f.Drop.Position.Y, 0f, 0.5f);
            Assert.True(f.Drop.Position.X < 1.5f, $"the drop is at {f.Drop.Position}");
        }
        Assert.Equal(0, f.World.Count(LogLevel.Error));
    }

    [Fact]
    public void TheGrate_SwitchesTheCollidersOff_AndNothingSwitchesItBack()
    {
        var f = new Fixture("RejaScript");
        f.World.RunFor(1.5f);

        // The grate leaves the collider on the drop, merely disabled, so GetComponent still finds
        // it; the lava breaker removes it altogether.
        Assert.Same(f.Circle, f.Drop.GetComponent<Collider>());
        Assert.False(f.Circle.Enabled);
        Assert.True(f.Drop.ActiveSelf);
    }

    [Fact]
    public void TheLavaBreaker_TakesTheColliderAway_AndTheDropFliesOnBeingDrawn()
    {
        var f = new Fixture("DestruirLavaConTrigger");
        f.World.RunFor(0.6f);   // past the area
        Assert.Null(f.Drop.GetComponent<Collider>());
        Assert.DoesNotContain(f.Circle, f.Drop.Components);

        Vector2 before = f.Drop.Position;
        f.World.RunFor(0.2f);
        // Still moving right and down, so the body keeps its sideways speed and gravity without a
        // collider.
        Assert.True(f.Drop.Position.X > before.X && f.Drop.Position.Y < before.Y);
        Assert.True(f.Drop.ActiveInHierarchy);
        Assert.False(f.Drop.IsDestroyed);
        Sprite? sprite = f.Drop.GetComponent<Sprite>();
        Assert.NotNull(sprite);
        Assert.True(sprite.IsLive);
        var there = new List<Collider>();
        // The query is centred on the drop itself, so a collider left behind in the physics world
        // would be found here.
        f.World.Engine.Physics.OverlapCircle(f.Drop.Position, 0.1f, PhysicsWorld.AllLayers, there);
        Assert.DoesNotContain(there, c => c.Entity == f.Drop);
    }
}
