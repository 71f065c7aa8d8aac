/*
 * Follows a hero's death from the message that causes it to the rebuilt scene: the immediate
 * shutdown, the red flash, the explosion after half a second and the reload after two. Tests send
 * the death message directly or go through HeroKill when the recorded cause matters, then advance
 * the game by whole frames and check on both sides of each deadline. A reload runs the scene's
 * build again and points the HeroWorld fields at new objects, so a test that needs the old hero or
 * sprite keeps its own reference. ScenesLoaded already holds one entry after Load, so a count of
 * two means one reload.
 */
using System.Globalization;
using Sendero.Game.Hero;
using Sendero.Game.LevelEnd;
using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;

namespace Sendero.Tests.Hero;

/// <summary>The two deaths, the flash, the explosion and the reload of the scene they happened in.</summary>
public sealed class DeathTests
{
    private static readonly Rgba Red = new(1f, 0f, 0f, 1f);

    public enum Death { Bullets, Spikes }

    /// <summary>
    /// The impulse travels with the spikes message alone; for bullets it is dropped, which is why
    /// the bullet rows expect the same push of 4 whether 0 or 10 is passed.
    /// </summary>
    private static void Kill(HeroWorld world, Death death, float impulse = 0f)
    {
        if (death == Death.Bullets) world.Send("ElPlayerMuerePorBalas");
        else world.Hero.SendMessage("ElPlayerMuerePorPinchos", impulse);
    }

    /// <summary>A walking hero in the air, so his upward push is all his body's speed.</summary>
    private static HeroWorld WalkingInTheAir()
    {
        var world = new HeroWorld { Floor = false, Gravity = false }.Load();
        world.Settle();
        return world;
    }

    [Theory]
    [InlineData(Death.Bullets, 0f, 4f)]
    [InlineData(Death.Bullets, 10f, 4f)]
    [InlineData(Death.Spikes, 10f, 10f)]
    [InlineData(Death.Spikes, 2.5f, 2.5f)]
    [InlineData(Death.Spikes, 0f, 0f)]
    public void ADeathSilencesStopsPinsAndPushesTheHeroUp(Death death, float spikeImpulse, float expectedImpulse)
    {
        var world = WalkingInTheAir();

        Kill(world, death, spikeImpulse);
        world.Frames(1);

        Assert.True(world.DeathSound.ActiveSelf);
        // The hit entity is built active, unlike the two sound entities, so for bullets this shows
        // that it has been switched off.
        Assert.Equal(death == Death.Spikes, world.HitEntity.ActiveSelf);
        Assert.False(world.Box.Enabled);
        Assert.Equal(0f, world.Controller.Velocidad);
        Assert.True(world.Controller.TerminoElNivel);
        Assert.False(world.Sound.Enabled);
        // Pinned in x only: the frozen rotation the hero had is gone.
        Assert.Equal(BodyConstraints.FreezePositionX, world.Body.Constraints);
        // Speed is impulse over mass: 4 / 2 = 2 for bullets, 10 / 2 = 5 for the strong spikes.
        // With no gravity the value is still intact after the frame.
        Assert.Equal(expectedImpulse / HeroWorld.HeroMass, world.Body.Velocity.Y, 3);
        Assert.True(world.Animator.IsTriggerPending("Death"));
    }

    /// <summary>
    /// Falling turns spikes into a fall by either route, OnSpikes or By, but a bullet in mid-air
    /// stays a bullet. The last row sends the bare death message, which names no cause and so
    /// leaves Unknown.
    /// </summary>
    [Theory]
    [InlineData("spikes", false, DeathCause.Spikes)]
    [InlineData("spikes", true, DeathCause.Fall)]
    [InlineData("thorns", true, DeathCause.Fall)]
    [InlineData("bullet", true, DeathCause.Bullet)]
    [InlineData("lava", false, DeathCause.Lava)]
    [InlineData("no killer", false, DeathCause.Unknown)]
    public void TheHeroKeepsWhatKilledHimAndSpikesMetOnTheWayDownAreAFall(string killer, bool dropping, DeathCause told)
    {
        var world = new HeroWorld { Floor = !dropping, StartSpeed = 1f }.Load();
        world.RunFor(dropping ? 0.5f : 0.2f);
        // Guards the setup: the fall must really be faster than FallSpeed after half a second, and
        // the standing hero must not be, or the rows would test the wrong case.
        Assert.Equal(dropping, world.Body.Velocity.Y < -PlayerController.FallSpeed);

        switch (killer)
        {
            case "spikes": HeroKill.OnSpikes(world.Controller, world.Hero, 5f); break;
            case "thorns": HeroKill.By(world.Controller, world.Hero, DeathCause.Spikes); break;
            case "bullet": HeroKill.By(world.Controller, world.Hero, DeathCause.Bullet); break;
            case "lava": HeroKill.By(world.Controller, world.Hero, DeathCause.Lava); break;
            default: world.Send("ElPlayerMuerePorBalas"); break;
        }
        // A second death is no news: the first one's cause stays.
        HeroKill.By(world.Controller, world.Hero, DeathCause.StoodStill);

        Assert.Equal(told, LevelOutcome.Of(world.Engine).HeroKilledBy);
    }

    [Theory]
    [InlineData(Death.Bullets)]
    [InlineData(Death.Spikes)]
    public void FlashRedThenExplodeAfterHalfASecondThenReloadTwoSecondsAfterTheDeath(Death death)
    {
        var world = new HeroWorld { EsElNivel = 12f }.Load("Nivel 12");
        world.Settle();
        // Taken before the death because the reload at the end replaces both fields.
        Sprite sprite = world.Sprite;
        Entity hero = world.Hero;

        Kill(world, death, 5f);
        // No frame has run yet: the colour changes within the message itself.
        Assert.Equal(Red, sprite.Color);

        // Time since the death at the checks below: 0.05 still red, 0.15 white, 0.45 not yet
        // exploded, 0.55 exploded, 1.95 not yet reloaded, 2.05 reloaded. The gaps leave a few
        // frames of slack around each deadline.
        world.RunFor(0.05f);
        Assert.Equal(Red, sprite.Color);
        world.RunFor(0.1f);
        Assert.Equal(Rgba.White, sprite.Color);

        world.RunFor(0.3f);
        Assert.True(sprite.Enabled);
        Assert.Equal(0, world.Explosions.Count);
        Assert.False(world.ExplosionAnimator.IsTriggerPending("Explo"));

        world.RunFor(0.1f);
        Assert.False(sprite.Enabled);
        Assert.Equal(BodyKind.Static, world.Body.Kind);
        Assert.Equal(1, world.Explosions.Count);
        Assert.True(world.ExplosionAnimator.IsTriggerPending("Explo"));

        world.RunFor(1.4f);
        Assert.Single(world.Engine.ScenesLoaded);
        Assert.Same(hero, world.Hero);

        world.RunFor(0.1f);
        Assert.Equal(2, world.Engine.ScenesLoaded.Count);
        Assert.Equal("Nivel 12", world.SceneName);
        Assert.NotSame(hero, world.Hero);
        Assert.True(hero.IsDestroyed);
    }

    /// <summary>
    /// The numbered levels have a space before the number and the run modes have none. The expected
    /// name must be one HeroWorld registers, as it is loaded both at the start and by the reload.
    /// </summary>
    [Theory]
    [InlineData(12f, false, "Nivel 12")]
    [InlineData(7f, false, "Nivel 7")]
    [InlineData(3f, true, "RunMode3")]
    [InlineData(1f, true, "RunMode1")]
    public void TheReloadIsTheSceneOfTheHerosNumber(float number, bool runMode, string expected)
    {
        var world = new HeroWorld { EsElNivel = number, EsRunMode = runMode }.Load(expected);
        world.Send("ElPlayerMuerePorBalas");

        world.RunFor(2.1f);

        Assert.Equal(new[] { expected, expected }, world.Engine.ScenesLoaded);
    }

    [Theory]
    [InlineData(7f, false, "Nivel 7")]
    [InlineData(2.5f, false, "Nivel 2.5")]
    [InlineData(2.5f, true, "RunMode2.5")]
    public void TheSceneNameIgnoresTheMachinesCulture(float number, bool runMode, string expected)
    {
        // Loads the default scene, since no scene is registered under a name such as "Nivel 2.5";
        // the name is computed here, not loaded.
        var world = new HeroWorld { EsElNivel = number, EsRunMode = runMode }.Load();
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            // German writes 2.5 as "2,5", so a name formatted with the current culture would fail
            // the fractional rows.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(expected, world.Controller.ReloadSceneName());
        }
        finally
        {
            // Put back even when the assertion throws, so that the German culture doesn't leak
            // into whatever runs next on this thread.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void AStoppedClockHoldsTheCountdown()
    {
        var world = new HeroWorld().Load();
        world.Send("ElPlayerMuerePorBalas");
        world.RunFor(0.3f);

        world.Engine.Time.TimeScale = 0f;
        // RunFor counts frames, so 300 of them run here while the game clock stands at 0.3 seconds
        // after the death.
        world.RunFor(5f);
        Assert.Equal(0, world.Explosions.Count);
        Assert.Single(world.Engine.ScenesLoaded);

        world.Engine.Time.TimeScale = 1f;
        // Brings the game time to 0.6, past the explosion at 0.5; the 1.5 seconds below bring it
        // to 2.1, past the reload at 2.
        world.RunFor(0.3f);
        Assert.Equal(1, world.Explosions.Count);
        world.RunFor(1.5f);
        Assert.Equal(2, world.Engine.ScenesLoaded.Count);
    }

    /// <summary>
    /// The first death is at 0 and the second at 0.3, so explosions fall at 0.5 and 0.8, checked at
    /// 0.6 and 0.9. At 2.1 the first countdown has reloaded, before the second one's would be due
    /// at 2.3.
    /// </summary>
    [Fact]
    public void ASecondDeathRunsAgainAndTheFirstCountdownReloads()
    {
        var world = new HeroWorld().Load();
        world.Settle();
        Entity hero = world.Hero;
        ExplosionCounter explosions = world.Explosions;
        world.Send("ElPlayerMuerePorBalas");
        world.RunFor(0.3f);
        world.Hero.SendMessage("ElPlayerMuerePorPinchos", 3f);
        // The first flash is over by now, so red means that the second death started its own.
        Assert.Equal(new Rgba(1f, 0f, 0f, 1f), world.Sprite.Color);

        world.RunFor(0.3f);
        Assert.Equal(1, explosions.Count);
        world.RunFor(0.3f);
        Assert.Equal(2, explosions.Count);

        world.RunFor(1.2f);
        Assert.Equal(2, world.Engine.ScenesLoaded.Count);
        Assert.True(hero.IsDestroyed);
    }

    [Fact]
    public void ADeathDuringTheDelayedStartStillReloadsOnTimeAndTheStartStillEnds()
    {
        var world = new HeroWorld().Load();
        world.RunFor(1f);
        world.Send("ElPlayerMuerePorBalas");
        int plays = world.SoundPlays();

        world.RunFor(1.1f);
        // The start, begun at the load, ends after two seconds and gives a dead hero his speed and
        // walk flag back. It adds no play, because the death has disabled his sound.
        Assert.Equal(1f, world.Controller.Velocidad);
        Assert.True(world.Animator.GetFlag("Walk"));
        Assert.Equal(plays, world.SoundPlays());

        // Now 2.1 seconds after the death, so the reload is due although the delayed start was
        // still running when he died.
        world.RunFor(1f);
        Assert.Equal(2, world.Engine.ScenesLoaded.Count);
    }

    /// <summary>
    /// The death disables the hero's box, which ends the platform contact and detaches him. The
    /// speed stays 0 because the death also sets TerminoElNivel, and a contact end gives no speed
    /// back after that.
    /// </summary>
    [Fact]
    public void ADeathEndsTheHerosContactsSoHeLeavesHisPlatform()
    {
        var world = WalkingInTheAir();
        Entity platform = world.SpawnTriggerOnHero("Plataforma");
        world.Frames(3);
        Assert.Equal(platform, world.Hero.Parent);

        world.Send("ElPlayerMuerePorBalas");
        world.Frames(2);

        Assert.Null(world.Hero.Parent);
        Assert.Equal(0f, world.Controller.Velocidad);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheExplosionPlaysOnTheNearestStateMachine(bool onParent)
    {
        var world = new HeroWorld();
        AnimationStateMachine? own = null, above = null;
        world.Extra = (s, w) =>
        {
            Entity parent = s.CreateEntity("Enemigo");
            above = parent.AddComponent<AnimationStateMachine>();
            Entity blast = s.CreateEntity("Explosion", parent);
            if (!onParent) own = blast.AddComponent<AnimationStateMachine>();
            blast.AddComponent<PlayerDeath>();
        };
        world.Load();

        // Reached through its parent because the standard layout has a root entity that is also
        // called "Explosion".
        world.Engine.ActiveScene.Find("Enemigo")!.FindChild("Explosion")!.SendMessage("Explota");

        // The parent has a state machine in both cases, so when the blast has its own this also
        // checks that the parent's is left untouched.
        Assert.Equal(onParent, above!.IsTriggerPending("Explo"));
        if (!onParent) Assert.True(own!.IsTriggerPending("Explo"));
    }
}
