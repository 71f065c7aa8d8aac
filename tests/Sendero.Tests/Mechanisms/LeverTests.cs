/*
 * Checks what one pull of a lever does to the hero and to the platform it starts, and when. Build
 * loads a hero level with the lever at LeverX, and WalkIntoTheLever then runs it up to the pull,
 * so the seconds a test runs afterwards count from that moment. Delays are bracketed by one check
 * shortly before an effect is due and another shortly after.
 */
using System.Numerics;
using Sendero.Game.Mechanisms;
using Sendero.Tests.Hero;

namespace Sendero.Tests.Mechanisms;

/// <summary>A lever on the hero's way and the animated platform it starts.</summary>
public sealed class LeverTests
{
    private const float LeverX = 1.5f;

    private sealed class Stage
    {
        public HeroWorld World = null!;
        public Lever Lever = null!;
    }

    private static Stage Build(Action<Lever>? adjust = null)
    {
        var stage = new Stage();
        stage.World = new HeroWorld
        {
            Extra = (s, _) =>
            {
                // The lever is stored and fully wired before adjust runs, so a test can take a
                // reference away from its script.
                stage.Lever = MechanismParts.AddLever(s, LeverX);
                adjust?.Invoke(stage.Lever);
            },
        }.WithSounds().Load();
        return stage;
    }

    // The pull is the moment the hero is told "Interac".
    private static void WalkIntoTheLever(Stage stage) =>
        Assert.True(stage.World.RunUntil(() => stage.World.Animator.IsTriggerPending("Interac"), 5f), "the hero never reached the lever");

    [Fact]
    public void ThePullStopsTheHeroAndTheHandleAndPlatformMoveAMomentLater()
    {
        Stage stage = Build();
        WalkIntoTheLever(stage);
        HeroWorld world = stage.World;

        Assert.Equal(0f, world.Controller.Velocidad);
        Assert.True(world.Sound.IsPaused);
        Assert.Equal(1, world.Plays(MechanismParts.ClickSound));
        Assert.False(stage.Lever.Animator.IsTriggerPending("On"));
        Assert.False(stage.Lever.PlatformAnimator.IsTriggerPending("Mueve"));

        // The two runs bracket the delay: no trigger 0.15 s after the pull, both set by 0.25 s.
        world.RunFor(0.15f);
        Assert.False(stage.Lever.Animator.IsTriggerPending("On"));
        world.RunFor(0.1f);
        Assert.True(stage.Lever.Animator.IsTriggerPending("On"));
        Assert.True(stage.Lever.PlatformAnimator.IsTriggerPending("Mueve"));
    }

    [Fact]
    public void TheHeroStandsTwoSecondsAfterThePullThenWalksOn()
    {
        Stage stage = Build();
        WalkIntoTheLever(stage);
        HeroWorld world = stage.World;
        float stoppedAt = world.Hero.Position.X;

        world.RunFor(1.9f);
        Assert.Equal(stoppedAt, world.Hero.Position.X, 3);
        Assert.Equal(0f, world.Controller.Velocidad);

        // This makes 2.2 s since the pull, leaving about 0.2 s of walking to cover the 0.1 units
        // asked for below.
        world.RunFor(0.3f);
        Assert.Equal(1f, world.Controller.Velocidad);
        Assert.True(world.Sound.IsPlaying);
        Assert.True(world.Hero.Position.X > stoppedAt + 0.1f);
    }

    [Fact]
    public void ItAnswersOnceAndItsBoxIsOffOnceTheHeroHasPassed()
    {
        Stage stage = Build();
        WalkIntoTheLever(stage);
        HeroWorld world = stage.World;

        world.RunFor(2.1f);
        Assert.True(stage.Lever.Box.Enabled);
        world.RunFor(1.5f);

        Assert.False(stage.Lever.Box.Enabled);
        Assert.Equal(1, world.Plays(MechanismParts.ClickSound));
        Assert.Equal(1f, world.Controller.Velocidad);
    }

    [Fact]
    public void WithoutItsPlatformThePullStillStopsTheHeroAndWarnsOnce()
    {
        Stage stage = Build(lever => lever.Script.Plataforma = null);
        WalkIntoTheLever(stage);
        // One second falls after the handle's delay and before the two-second stand ends, so both
        // effects show at once.
        stage.World.RunFor(1f);

        Assert.True(stage.Lever.Animator.IsTriggerPending("On"));
        Assert.Equal(0f, stage.World.Controller.Velocidad);
        Assert.Equal(1, stage.World.WarningsOf(nameof(InterruptorPalancaScript)));
    }
}
