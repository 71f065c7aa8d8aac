using System.Numerics;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Hero;

/// <summary>The delayed start, the walk itself, the ground test and the freeze.</summary>
public sealed class WalkingTests
{
    [Fact]
    public void StandsForTwoSecondsThenWalksAtSpeedOneWithHisSound()
    {
        var world = new HeroWorld().Load();
        float startX = world.Hero.Position.X;

        world.RunFor(1.9f);
        Assert.Equal(0f, world.Controller.Velocidad);
        Assert.False(world.Animator.GetFlag("Walk"));
        Assert.False(world.Sound.IsPlaying);
        Assert.Equal(startX, world.Hero.Position.X, 4);

        world.RunFor(0.2f);
        Assert.Equal(1f, world.Controller.Velocidad);
        Assert.True(world.Animator.GetFlag("Walk"));
        Assert.True(world.Sound.IsPlaying);

        float walkFrom = world.Hero.Position.X;
        world.RunFor(1f);
        Assert.Equal(walkFrom + 1f, world.Hero.Position.X, 2);
    }

    [Fact]
    public void AStartingSpeedWalksFromTheFirstFrame()
    {
        var world = new HeroWorld { StartSpeed = 1f }.Load();
        float x = world.Hero.Position.X;

        world.RunFor(1f);

        Assert.Equal(x + 1f, world.Hero.Position.X, 2);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, -1f)]
    [InlineData(1f, -1f, -1f)]
    [InlineData(2f, 2f, -1f)]
    [InlineData(1.000001f, 1f, 1f)]
    public void OnlyAScaleOfOneWalksRight(float scaleX, float scaleY, float expectedDirection)
    {
        var world = new HeroWorld { Floor = false, Gravity = false, StartSpeed = 1f, HeroScale = new Vector2(scaleX, scaleY) }.Load();
        float x = world.Hero.Position.X;

        world.Frames(30);

        Assert.Equal(x + expectedDirection * 0.5f, world.Hero.Position.X, 3);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    public void EachFrameMovesSpeedTimesFrameTimeWithoutTouchingTheBodysVelocity(float frameTime)
    {
        var world = new HeroWorld { Floor = false, Gravity = false, StartSpeed = 1f }.Load();
        world.Body.Velocity = new Vector2(0f, 0.3f);

        for (int i = 0; i < 5; i++)
        {
            float before = world.Hero.Position.X;
            world.Engine.RunFrame(frameTime);
            Assert.Equal(before + frameTime, world.Hero.Position.X, 4);
        }
        Assert.Equal(0f, world.Body.Velocity.X);
    }

    [Fact]
    public void AStoppedClockStopsTheWalk()
    {
        var world = new HeroWorld { Floor = false, Gravity = false, StartSpeed = 1f }.Load();
        world.Engine.Time.TimeScale = 0f;
        float x = world.Hero.Position.X;

        world.Frames(30);

        Assert.Equal(x, world.Hero.Position.X);
    }

    [Fact]
    public void WalkingOffTheFloorFallsUnderGravity()
    {
        var world = new HeroWorld { Floor = false, StartSpeed = 1f };
        world.Extra = (s, w) =>
        {
            // Ends 0.8 to the right of the hero.
            var ledge = s.CreateEntity("Cornisa");
            ledge.Layer = HeroWorld.GroundLayer;
            ledge.LocalPosition = new Vector2(-0.6f, -0.5f);
            ledge.AddComponent<BoxCollider>().Size = new Vector2(2.8f, 1f);
        };
        world.Load();

        world.RunFor(0.5f);
        Assert.True(world.Controller.IsGrounded);
        Assert.False(world.Animator.GetFlag("Fall"));
        Assert.Equal(0.5f, world.Hero.Position.Y, 1);

        world.RunFor(1f);
        Assert.False(world.Controller.IsGrounded);
        Assert.True(world.Animator.GetFlag("Fall"));
        Assert.True(world.Hero.Position.Y < 0f);
    }

    public enum Ground { None, Under, Beside, OtherLayer }

    // The probe is the vertical segment from 0.5 to 0.75 below the hero's position, under his x only.
    [Theory]
    [InlineData(Ground.Under, 0.6f, false, true)]
    [InlineData(Ground.Under, 0.52f, false, true)]
    [InlineData(Ground.Under, 0.74f, false, true)]
    [InlineData(Ground.Under, 0.4f, false, false)]
    [InlineData(Ground.Under, 0.8f, false, false)]
    [InlineData(Ground.Beside, 0.6f, false, false)]
    [InlineData(Ground.OtherLayer, 0.6f, false, false)]
    [InlineData(Ground.None, 0f, false, false)]
    [InlineData(Ground.None, 0f, true, false)]
    public void GroundTestFallFlagAndMute(Ground ground, float depth, bool swimming, bool grounded)
    {
        var world = new HeroWorld { Floor = false, Gravity = false, HeroSize = new Vector2(0.2f, 0.2f) };
        world.Extra = (s, w) =>
        {
            if (ground == Ground.None) return;
            var piece = s.CreateEntity("Pieza");
            piece.Layer = ground == Ground.OtherLayer ? HeroWorld.OtherLayer : HeroWorld.GroundLayer;
            // A thin slab whose middle is depth below the hero; beside him it ends just short of his x.
            float x = ground == Ground.Beside ? w.HeroPosition.X + 0.55f : w.HeroPosition.X;
            piece.LocalPosition = new Vector2(x, w.HeroPosition.Y - depth);
            piece.AddComponent<BoxCollider>().Size = new Vector2(1f, 0.02f);
        };
        world.Load();
        world.Sound.Mute = true;
        world.Controller.EstaNadando = swimming;

        world.Frames(2);

        Assert.Equal(grounded, world.Controller.IsGrounded);
        bool held = grounded || swimming;
        Assert.Equal(!held, world.Animator.GetFlag("Fall"));
        Assert.Equal(!held, world.Sound.Mute);
    }

    [Fact]
    public void FreezingHoldsHimStillAndAContactEndMovesHimForOneFrameAtMost()
    {
        var world = new HeroWorld { Floor = false, Gravity = false, StartSpeed = 1f }.Load();
        world.Settle();
        world.Controller.FreezeVelocidad = true;
        world.Frames(1);

        Assert.Equal(0f, world.Controller.Velocidad);
        Assert.True(world.Sound.IsPaused);
        Assert.False(world.Animator.GetFlag("Walk"));

        var marker = world.SpawnTriggerOnHero("");
        world.Frames(3);
        float x = world.Hero.Position.X;
        marker.Destroy();
        world.Frames(10);

        Assert.Equal(x + HeroWorld.Dt, world.Hero.Position.X, 4);
        Assert.Equal(0f, world.Controller.Velocidad);
        Assert.True(world.Controller.FreezeVelocidad);
    }
}
