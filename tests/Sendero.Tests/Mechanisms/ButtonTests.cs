/*
 * Follows one press of a floor button through its effects on the hero, the button and the linked
 * platform. Build loads a HeroWorld whose Extra callback adds both parts, WalkOntoTheButton runs
 * it until the hero is frozen, and the tests measure time from that moment.
 */
using System.Numerics;
using Sendero.Game.Mechanisms;
using Sendero.Tests.Hero;

namespace Sendero.Tests.Mechanisms;

/// <summary>A floor button on the hero's way, starting a button-started platform that waits high above.</summary>
public sealed class ButtonTests
{
    private const float ButtonX = 1.5f;
    private static readonly Vector2 PlatformStart = new(0f, 10f);

    private sealed class Stage
    {
        public HeroWorld World = null!;
        public Button Button = null!;
        public Platform Platform = null!;
    }

    private static Stage Build(bool withPlatform = true)
    {
        var stage = new Stage();
        // The callback fills in Platform and Button, so the stage must exist before it and those
        // fields are usable only once Load has run.
        stage.World = new HeroWorld
        {
            Extra = (s, _) =>
            {
                stage.Platform = MechanismParts.AddPlatform<PlataformaCafeScript>(s, PlatformStart, PlatformStart, new Vector2(3f, 10f), 1f, 1f);
                stage.Button = MechanismParts.AddButton(s, ButtonX, stage.Platform.Entity);
                // Only the button's link is cut; the platform stays in the scene, so a test can
                // check that it never moves.
                if (!withPlatform) stage.Button.Script.PlataformaCafeHijo = null;
            },
        }.WithSounds().Load();
        return stage;
    }

    /// <summary>
    /// Waits for the hero's freeze as the sign of the press and fails with a message after five
    /// seconds without it.
    /// </summary>
    private static void WalkOntoTheButton(Stage stage) =>
        Assert.True(stage.World.RunUntil(() => stage.World.Controller.FreezeVelocidad, 5f), "the hero never pressed the button");

    [Fact]
    public void ThePressFreezesTheHeroShowsPressedAndClicksOnce()
    {
        Stage stage = Build();
        WalkOntoTheButton(stage);
        float pressedAt = stage.World.Hero.Position.X;
        stage.World.Frames(1);

        Assert.False(stage.Button.Normal.ActiveSelf);
        Assert.True(stage.Button.Pressed.ActiveSelf);
        Assert.False(stage.Button.Box.Enabled);
        Assert.Equal(1, stage.World.Plays(MechanismParts.ClickSound));

        // The end of his contact with the button gives him his speed for a frame at most; then he holds still.
        stage.World.RunFor(3f);
        // The upper bound is one frame's travel at one unit per second, plus one percent for
        // rounding.
        Assert.InRange(stage.World.Hero.Position.X, pressedAt, pressedAt + HeroWorld.Dt * 1.01f);
        Assert.Equal(0f, stage.World.Controller.Velocidad);
        Assert.False(stage.World.Animator.GetFlag("Walk"));
        Assert.True(stage.World.Sound.IsPaused);
        Assert.Equal(1, stage.World.Plays(MechanismParts.ClickSound));
    }

    [Fact]
    public void ItsPlatformStartsHalfASecondAfterThePressAndMovesOn()
    {
        Stage stage = Build();
        WalkOntoTheButton(stage);

        stage.World.RunFor(0.45f);
        Assert.Equal(PlatformStart, stage.Platform.Position);
        Assert.Same(stage.Platform.Go, stage.Platform.Script.targetGo);

        stage.World.RunFor(0.1f);
        // The platform already stands on its first target, so once started it turns to Back at
        // once.
        Assert.Same(stage.Platform.Back, stage.Platform.Script.targetGo);
        stage.World.RunFor(1f);
        // By now 1.55 seconds have passed since the press, about 1.05 of them in motion, which at
        // one unit per second puts X near 1.05.
        Assert.InRange(stage.Platform.Position.X, 0.9f, 1.1f);
    }

    [Fact]
    public void WithoutItsPlatformThePressStillHoldsTheHeroAndWarnsOnce()
    {
        Stage stage = Build(withPlatform: false);
        WalkOntoTheButton(stage);
        stage.World.RunFor(2f);

        Assert.True(stage.Button.Pressed.ActiveSelf);
        Assert.Equal(0f, stage.World.Controller.Velocidad);
        // With no link to follow, the press leaves the platform at its start even after two
        // seconds.
        Assert.Equal(PlatformStart, stage.Platform.Position);
        Assert.Equal(1, stage.World.WarningsOf(nameof(BotonScript)));
    }
}
