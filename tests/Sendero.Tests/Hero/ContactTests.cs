/*
 * Checks how trigger contacts change a hero's speed, sound, animation flags and scene parent,
 * first while they last and then when they end. Most tests start from a hero already walking in
 * the air, put a tagged trigger over him, run a few frames and read the state back from the world.
 * A contact ends either because the hero is moved away or because the trigger is destroyed. Frames
 * must run between cause and check, since contacts are noticed as the engine steps. The last test
 * needs no trigger: it sends the hero a push by message.
 */
using System.Numerics;
using Sendero.Game.Hero;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Hero;

/// <summary>What the hero does while a trigger contact persists and when one ends.</summary>
public sealed class ContactTests
{
    private static readonly string[] HeroLogs =
        { PlayerController.PinLog, PlayerController.PlatformLog, PlayerController.SwimLog };

    /// <summary>A walking hero in the air, so nothing but the test's trigger touches him.</summary>
    private static HeroWorld WalkingInTheAir()
    {
        var world = new HeroWorld { Floor = false, Gravity = false }.Load();
        world.Settle();
        // These two checks fix the starting point: speed 1 and a playing sound, so a later 0 or a
        // paused sound can be put down to the trigger. The speed starts at 0 and becomes 1 when
        // the delayed start ends, which is why Settle must run first.
        Assert.Equal(1f, world.Controller.Velocidad);
        Assert.True(world.Sound.IsPlaying);
        return world;
    }

    /// <summary>
    /// Stopping and standing still are separate outcomes: the "Player" row drops the speed to 0 yet
    /// keeps the walk flag and the sound, while "Llave" changes all three. "Enemy" and the empty
    /// tag are the rows where nothing changes.
    /// </summary>
    [Theory]
    [InlineData("Llave", PlayerController.PinLog, 0f, false, true, false, true)]
    [InlineData("Plataforma", PlayerController.PlatformLog, 0f, false, true, false, false)]
    [InlineData("Agua", PlayerController.SwimLog, 1f, true, false, true, true)]
    [InlineData("ParedAgua", null, 0f, true, true, false, true)]
    [InlineData("Player", null, 0f, true, false, false, true)]
    [InlineData("Enemy", null, 1f, true, false, false, true)]
    [InlineData("", null, 1f, true, false, false, true)]
    public void APersistingContactActsByTheOtherTag(string tag, string? log, float speed, bool walkFlag, bool soundPaused,
        bool swims, bool staysRoot)
    {
        var world = WalkingInTheAir();
        Entity other = world.SpawnTriggerOnHero(tag);

        world.Frames(5);

        Assert.Equal(speed, world.Controller.Velocidad);
        Assert.Equal(walkFlag, world.Animator.GetFlag("Walk"));
        Assert.Equal(soundPaused, world.Sound.IsPaused);
        Assert.Equal(swims, world.Controller.EstaNadando);
        Assert.Equal(swims, world.Animator.GetFlag("Nadar"));
        Assert.Equal(swims, world.SwimSound.ActiveSelf);
        Assert.Equal(staysRoot ? null : other, world.Hero.Parent);
        // A null log equals none of the three texts, so those rows demand that no contact message
        // was written; the others demand their own text and the absence of the other two.
        foreach (string text in HeroLogs) Assert.Equal(text == log, world.Logged(text));
    }

    /// <summary>
    /// With the finish flag set, the end of a contact leaves the speed as the contact had made it:
    /// 0 after "Llave" or "Plataforma", still 1 after "Agua" or the empty tag, which never took it
    /// away.
    /// </summary>
    [Theory]
    [InlineData("Llave", false, 1f)]
    [InlineData("Plataforma", false, 1f)]
    [InlineData("Agua", false, 1f)]
    [InlineData("ParedAgua", false, 1f)]
    [InlineData("", false, 1f)]
    [InlineData("Llave", true, 0f)]
    [InlineData("Plataforma", true, 0f)]
    [InlineData("Agua", true, 1f)]
    [InlineData("", true, 1f)]
    public void AContactEndDetachesAndPlaysAndGivesTheSpeedBackOnlyBeforeTheFinish(string tag, bool finished, float speedAfter)
    {
        var world = WalkingInTheAir();
        world.SpawnTriggerOnHero(tag);
        world.Frames(5);
        // Set while the contact is still on, so the contact has already acted and just its end
        // sees the flag.
        world.Controller.TerminoElNivel = finished;
        int plays = world.SoundPlays();

        // The hero leaves rather than the other going: a platform switched off or moved would take its rider along.
        world.Hero.Position += new Vector2(0f, 50f);
        // The trigger is 3 high and centred on the hero, so a jump of 50 clears it, and the next
        // frames report the end.
        world.Frames(2);

        Assert.Null(world.Hero.Parent);
        Assert.Equal(speedAfter, world.Controller.Velocidad);
        Assert.True(world.Animator.GetFlag("Walk"));
        // Exactly one new play is expected in every row, even where the sound was never paused and
        // after the finish.
        Assert.Equal(plays + 1, world.SoundPlays());
        Assert.True(world.Sound.IsPlaying);
        Assert.False(world.SwimSound.ActiveSelf);
        Assert.False(world.Controller.EstaNadando);
        Assert.False(world.Animator.GetFlag("Nadar"));
    }

    [Fact]
    public void AnyContactEndTakesTheHeroOutOfHisSceneParentWhereHeStands()
    {
        var world = WalkingInTheAir();
        Entity holder = world.Engine.ActiveScene.CreateEntity("Mundo");
        holder.LocalPosition = new Vector2(3f, 2f);
        world.Engine.ActiveScene.Enter(holder);
        world.Hero.SetParent(holder);
        Entity marker = world.SpawnTriggerOnHero("");
        world.Frames(2);
        // An untagged contact leaves the parent alone while it lasts, so the detaching below comes
        // from its end.
        Assert.Equal(holder, world.Hero.Parent);

        marker.Destroy();
        world.Frames(1);
        Vector2 at = world.Hero.Position;
        world.Frames(1);

        Assert.Null(world.Hero.Parent);
        // One frame at speed 1 moves him 1/60, about 0.0167, in x and nothing in y. Losing the
        // holder's (3, 2) offset during this frame would show up as a far larger jump.
        Assert.Equal(at.X + HeroWorld.Dt, world.Hero.Position.X, 4);
        Assert.Equal(at.Y, world.Hero.Position.Y, 4);
    }

    [Fact]
    public void APinStopsHimUntilItIsPulledThenHeWalksOn()
    {
        // Filled in by Extra while Load builds the scene, so it can't be used before Load.
        Entity pin = null!;
        var world = new HeroWorld
        {
            Extra = (s, w) => pin = HeroWorld.Trigger(s, "Llave", new Vector2(1.5f, 0.5f), new Vector2(0.2f, 2f)),
        };
        world.Load();

        world.RunFor(4f);
        float stoppedAt = world.Hero.Position.X;
        Assert.Equal(0f, world.Controller.Velocidad);
        // The pin's left edge is at 1.5 - 0.1 = 1.4 and the hero is 0.25 wide on each side, so
        // they meet at x = 1.15. Two seconds of delayed start and 1.15 of walking fit into the 4
        // seconds run.
        Assert.InRange(stoppedAt, 1.1f, 1.2f);
        Assert.True(world.Logged(PlayerController.PinLog));
        Assert.True(world.Sound.IsPaused);

        world.RunFor(1f);
        Assert.Equal(stoppedAt, world.Hero.Position.X, 4);

        pin.Destroy();
        world.RunFor(1f);
        Assert.Equal(1f, world.Controller.Velocidad);
        Assert.True(world.Sound.IsPlaying);
        Assert.InRange(world.Hero.Position.X, stoppedAt + 0.9f, stoppedAt + 1.1f);
    }

    [Fact]
    public void AnotherContactEndingDoesNotFreeHimFromAPinStillHeld()
    {
        var world = WalkingInTheAir();
        world.SpawnTriggerOnHero("Llave");
        Entity marker = world.SpawnTriggerOnHero("");
        world.Frames(3);
        float x = world.Hero.Position.X;
        int plays = world.SoundPlays();

        marker.Destroy();
        world.Frames(5);

        // The extra play proves that the marker's end did act on him; the pin's lasting contact
        // then stops and pauses him again.
        Assert.Equal(plays + 1, world.SoundPlays());
        Assert.Equal(0f, world.Controller.Velocidad);
        Assert.False(world.Animator.GetFlag("Walk"));
        Assert.True(world.Sound.IsPaused);
        // A single frame walked at speed 1 would shift him by about 0.0167 and fail at three
        // decimals.
        Assert.Equal(x, world.Hero.Position.X, 3);
    }

    // Which of the two was built first decides whose body writes back first in a physics step.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APlatformCarriesTheHeroWhileHeStandsOnIt(bool platformFirst)
    {
        Entity platform = null!;
        void AddPlatform(Scene s, HeroWorld w)
        {
            // Placed from the HeroPosition option, not from the Hero entity, because with Before
            // the hero has not been built yet.
            platform = HeroWorld.Trigger(s, "Plataforma", w.HeroPosition, new Vector2(3f, 3f));
            var body = platform.AddComponent<RigidBody>();
            body.Kind = BodyKind.Kinematic;
            body.Velocity = new Vector2(0f, 1f);
        }
        var world = new HeroWorld { Floor = false, Gravity = false, StartSpeed = 1f };
        if (platformFirst) world.Before = AddPlatform; else world.Extra = AddPlatform;
        world.Load();
        world.Frames(3);
        Assert.Equal(platform, world.Hero.Parent);

        float y = world.Hero.Position.Y;
        world.RunFor(1f);

        Assert.Equal(0f, world.Controller.Velocidad);
        // The platform rises 1 unit in the second and the hero must rise the same. Without gravity
        // or a floor, being carried is what lifts him: 0 would mean his body undid the ride, 2
        // that it was counted twice.
        Assert.Equal(y + 1f, world.Hero.Position.Y, 1);
    }

    [Fact]
    public void ImpulsoPushesHimUpAndEndsSwimming()
    {
        var world = new HeroWorld { Floor = false, Gravity = false, Impulso = 6f }.Load();
        // Swimming is set by hand, without water, so no lasting contact can switch it on again
        // after the push.
        world.Controller.EstaNadando = true;
        world.Animator.SetFlag("Nadar", true);

        world.Send("Impulso");
        Assert.False(world.Controller.EstaNadando);
        Assert.False(world.Animator.GetFlag("Nadar"));
        world.Frames(1);

        // An impulse of 6 on a mass of 2 gives a speed of 3; gravity is off, so the frame takes
        // nothing away.
        Assert.Equal(6f / HeroWorld.HeroMass, world.Body.Velocity.Y, 3);
    }
}
