/*
 * Kills an enemy in an EnemyWorld level and checks its state at chosen moments afterwards. Kill
 * starts a death by a trigger area or by a message and runs one frame; RunFor then advances the
 * game by whole frames of 1/60 s. Spikes, crushing and the spike ball stop the enemy at once,
 * while drowning lets it walk on for a while first. A second death may start before the first has
 * ended, and both timelines then run on, which several expected counts and times depend on.
 */
using System.Numerics;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Physics;
using Sendero.Platform.Services;

namespace Sendero.Tests.Enemies.Controller;

/// <summary>The four ways an enemy dies, what each does at once, and the timeline to its removal.</summary>
public sealed class DeathTests
{
    private static readonly Rgba Red = new(1f, 0f, 0f, 1f);

    public enum Cause { Spikes, Crushing, SpikeBall, Drowning }

    /// <summary>Starts the death; a contact starts it in the next physics phase, so one frame is run for every cause.</summary>
    private static void Kill(EnemyWorld world, Cause cause)
    {
        // Spikes and Crushing need the enemy's box enabled, since they work by overlap: a 1 by 1
        // trigger is centred on the enemy. The trigger is left in the scene afterwards. The other
        // two causes call the enemy's handlers by message and need no contact.
        switch (cause)
        {
            case Cause.Spikes:
                world.SpawnTrigger("Pinchos", "Pinchos", world.Enemy.Position, new Vector2(1f, 1f));
                break;
            case Cause.Crushing:
                world.SpawnTrigger("HitRoca", "", world.Enemy.Position, new Vector2(1f, 1f));
                break;
            case Cause.SpikeBall:
                world.Enemy.SendMessage("ElEnemigoMuerePorPinchos");
                break;
            case Cause.Drowning:
                world.Enemy.SendMessage("EnemigoAhogado");
                break;
        }
        world.Frames(1);
    }

    /// <summary>
    /// The hero stands at -3, on the side the enemy walks towards and within the eye's default
    /// distance of 5.
    /// </summary>
    private static EnemyWorld Walker(float speed = 2f) => new EnemyWorld { Izquerda = true, Velocidad = speed, HeroX = -3f }.Load();

    [Theory]
    [InlineData(Cause.Spikes, 0.5f, 2.0f)]
    [InlineData(Cause.Crushing, 0.5f, 2.0f)]
    [InlineData(Cause.SpikeBall, 0.5f, 2.0f)]
    [InlineData(Cause.Drowning, 1.3f, 2.3f)]
    public void EveryDeathExplodesHidesAndRemovesTheEnemyOnItsTimeline(Cause cause, float explodeAt, float removedAt)
    {
        var world = Walker();
        Kill(world, cause);

        // Each moment is bracketed by 0.05 s on both sides. For spikes, 27 frames after Kill's own
        // frame make 28, and the explosion is due around frame 30; six more frames reach 34.
        world.RunFor(explodeAt - 0.05f);
        Assert.Equal(0, world.Explosions.Count);
        Assert.True(world.Sprite.Enabled);

        world.RunFor(0.1f);
        Assert.Equal(1, world.Explosions.Count);
        Assert.True(world.ExplosionAnimator.IsTriggerPending("Explo"));
        Assert.False(world.Sprite.Enabled);
        Assert.False(world.Box.Enabled);

        // This stops just short of the removal: for spikes 84 more frames give 118 of 120, for
        // drowning 54 more give 136 of 138.
        world.RunFor(removedAt - explodeAt - 0.1f);
        Assert.False(world.Enemy.IsDestroyed);
        world.RunFor(0.1f);
        Assert.True(world.Enemy.IsDestroyed);
    }

    [Theory]
    // cause, marked dead at once, box switched off at once
    [InlineData(Cause.Spikes, true, true)]
    [InlineData(Cause.Crushing, true, true)]
    [InlineData(Cause.SpikeBall, false, false)]
    public void AStruckEnemyLosesItsPartsStopsFlashesAndCries(Cause cause, bool deadAtOnce, bool boxOffAtOnce)
    {
        var world = Walker();
        // Counted before the death so that only the cry is measured, whatever sounds were played
        // earlier.
        int playsBefore = world.SoundPlays();

        Kill(world, cause);
        world.Frames(1);

        Assert.True(world.Gun!.IsDestroyed);
        Assert.True(world.Eye!.IsDestroyed);
        Assert.True(world.TouchArea.IsDestroyed);
        Assert.False(world.Enemy.IsDestroyed);
        Assert.Equal(0f, world.Controller.Velocidad);
        Assert.True(world.Animator.IsTriggerPending("Death"));
        Assert.Equal(playsBefore + 1, world.SoundPlays());
        Assert.Equal(Red, world.Sprite.Color);
        Assert.Equal(!boxOffAtOnce, world.Box.Enabled);
        // Only a dead mark clears the way it walked.
        Assert.Equal(!deadAtOnce, world.Controller.Izquerda);

        // The red lasts only briefly: it is still there two frames after the death starts and gone
        // six frames later.
        world.RunFor(0.1f);
        Assert.Equal(Rgba.White, world.Sprite.Color);
    }

    // The deaths that leave the walking flags set: the enemy still walks through its death frame, but the
    // eye it just lost must not arm the gun it just lost.
    [Theory]
    [InlineData(Cause.SpikeBall)]
    [InlineData(Cause.Drowning)]
    public void TheDeathFrameNeitherLooksNorArms(Cause cause)
    {
        // The hero starts at 3, behind an enemy walking left, so the gun has not been armed before
        // the death and the count of zero below concerns the death frame alone.
        var world = new EnemyWorld { Izquerda = true, Velocidad = 2f, HeroX = 3f }.Load();
        // The hero comes into view exactly as the enemy dies.
        world.Hero!.Position = new Vector2(-3f, 0.5f);

        Kill(world, cause);

        Assert.Equal(0, world.GunLogic!.TimesArmed);
    }

    /// <summary>
    /// An impulse of 0 shows that the lift comes from ImpusolPincho alone: the enemy is still
    /// pinned in X but stays at its height.
    /// </summary>
    [Theory]
    [InlineData(Cause.Spikes, 3f)]
    [InlineData(Cause.SpikeBall, 3f)]
    [InlineData(Cause.SpikeBall, 0f)]
    public void SpikesPinTheEnemyInXAndThrowItUp(Cause cause, float impulse)
    {
        var world = new EnemyWorld { Izquerda = true, Velocidad = 2f, ImpusolPincho = impulse }.Load();
        Vector2 before = world.Enemy.Position;

        Kill(world, cause);
        // The comparison is exact, so the FreezeRotation set by EnemyWorld must have been
        // replaced, not added to.
        Assert.Equal(BodyConstraints.FreezePositionX, world.Body.Constraints);
        world.RunFor(0.2f);

        Assert.Equal(before.X, world.X, 3);
        if (impulse > 0f) Assert.True(world.Enemy.Position.Y > before.Y + 0.25f);
        else Assert.Equal(before.Y, world.Enemy.Position.Y, 2);

        // By now about 0.6 s have passed, beyond the explosion at 0.5 s, and the body must be held
        // completely.
        world.RunFor(0.4f);
        Assert.Equal(BodyConstraints.FreezeAll, world.Body.Constraints);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void ACrushedEnemyIsSquashedLoweredAndHeldWhicheverWayItFaced(float facing)
    {
        var world = new EnemyWorld { Izquerda = true, Velocidad = 2f, EnemyScale = new Vector2(facing, 1f) }.Load();
        world.Frames(10);
        Vector2 before = world.Enemy.Position;

        Kill(world, Cause.Crushing);

        // The scale is set outright, not multiplied by the old one: facing 1 and facing -1 both
        // end at -1 in X.
        Assert.Equal(new Vector2(-1f, 0.38f), world.Enemy.LocalScale);
        Assert.Equal(BodyConstraints.FreezeAll, world.Body.Constraints);
        // From a rest height of 0.4 the centre drops to 0.13, while the squashed half height is
        // 0.8 * 0.38 / 2 = 0.152. The enemy thus reaches slightly below the floor's top at 0,
        // which is why it has to be frozen to stay there.
        Assert.Equal(before.Y - 0.27f, world.Enemy.Position.Y, 3);
        // At speed 2 one frame of walking covers 0.033, so three decimals show that it stopped
        // within the death frame.
        Assert.Equal(before.X, world.X, 3);

        // Frozen: gravity neither pulls it down nor does the floor push it back up.
        world.RunFor(0.4f);
        Assert.Equal(before.Y - 0.27f, world.Enemy.Position.Y, 3);
        Assert.Equal(before.X, world.X, 3);
    }

    [Fact]
    public void ASpikeBallVictimKeepsItsBoxAndCanDieAgainOnSpikes()
    {
        var world = Walker();
        Kill(world, Cause.SpikeBall);
        world.RunFor(0.2f);
        Assert.True(world.Box.Enabled);
        int playsBefore = world.SoundPlays();

        Kill(world, Cause.Spikes);

        Assert.False(world.Box.Enabled);
        Assert.Equal(playsBefore + 1, world.SoundPlays());
        // The spikes come about 0.2 s after the ball, so the two explosions fall near 0.5 s and
        // 0.7 s, both inside this second.
        world.RunFor(1f);
        Assert.Equal(2, world.Explosions.Count);
        // The first dying routine removes it, two seconds after the ball, before the second one would.
        world.RunFor(0.85f);
        Assert.True(world.Enemy.IsDestroyed);
    }

    [Fact]
    public void ADrowningEnemyWalksOnBehindTheSceneryThenSinks()
    {
        var world = Walker(2f);
        float start = world.X;
        int playsBefore = world.SoundPlays();

        Kill(world, Cause.Drowning);

        Assert.True(world.Gun!.IsDestroyed);
        Assert.True(world.Eye!.IsDestroyed);
        Assert.True(world.TouchArea.IsDestroyed);
        Assert.True(world.DrownSound.ActiveSelf);
        Assert.Equal(BodyKind.Kinematic, world.Body.Kind);
        Assert.Equal(9, world.Enemy.Layer);
        Assert.Equal("Background", world.Sprite.SortingLayer);
        Assert.Equal(-1, world.Sprite.Order);
        // The box stays on, unlike after spikes or crushing, so a drowning enemy can still begin
        // and end contacts.
        Assert.True(world.Box.Enabled);
        Assert.Equal(playsBefore, world.SoundPlays());

        // About 13 frames in, it is still walking; 12 frames later it has stopped.
        world.RunFor(0.2f);
        Assert.Equal(2f, world.Controller.Velocidad);
        Assert.True(world.Controller.Izquerda);
        Assert.False(world.Animator.IsTriggerPending("Death"));

        world.RunFor(0.2f);
        Assert.Equal(0f, world.Controller.Velocidad);
        Assert.True(world.Animator.IsTriggerPending("Death"));
        Assert.False(world.Controller.Izquerda);
        float stoppedAt = world.X;
        // A distance of 0.6 at speed 2 means it walks for about 0.3 s before it sinks.
        Assert.Equal(start - 0.6f, stoppedAt, 1);

        world.RunFor(0.5f);
        Assert.Equal(stoppedAt, world.X, 4);
    }

    [Fact]
    public void AContactEndWhileDrowningBringsTheSpeedBack()
    {
        var world = Walker(2f);
        Kill(world, Cause.Drowning);
        // Stops the enemy by message, well before the drowning routine does so itself at about 0.3
        // s. The speed seen at the end can then only come from the contact ending.
        world.Enemy.SendMessage("VelicidadDelEnemigo");
        var drop = world.SpawnTriggerOnEnemy("Gota", "Metaball_liquid");
        world.Frames(2);
        Assert.Equal(0f, world.Controller.Velocidad);

        drop.Destroy();
        world.Frames(2);

        Assert.Equal(2f, world.Controller.Velocidad);
    }

    [Theory]
    [InlineData(Cause.Spikes)]
    [InlineData(Cause.SpikeBall)]
    [InlineData(Cause.Crushing)]
    public void AfterAStruckDeathAResumeBringsBackNoSpeed(Cause cause)
    {
        var world = Walker(2f);
        Kill(world, cause);

        // Unlike a drowning enemy, a struck one must ignore the request to walk again. No frame
        // runs in between, so the speed is read directly after the message.
        world.Enemy.SendMessage("VelicidadDelEnemigoActiva", 0f);

        Assert.Equal(0f, world.Controller.Velocidad);
    }

    [Fact]
    public void EveryDropThatDrownsAgainRestartsTheRoutineButTheFirstOneRemovesTheEnemy()
    {
        var world = Walker();
        Kill(world, Cause.Drowning);
        world.RunFor(0.2f);
        Kill(world, Cause.Drowning);

        // This is about 1.58 s after the first drowning: the explosions at 1.3 s and 1.5 s are
        // both past. The next 0.75 s pass the first routine's removal at 2.3 s but not the
        // second's at about 2.5 s.
        world.RunFor(1.35f);
        Assert.Equal(2, world.Explosions.Count);
        Assert.False(world.Enemy.IsDestroyed);
        world.RunFor(0.75f);
        Assert.True(world.Enemy.IsDestroyed);
    }

    [Theory]
    [InlineData(Cause.SpikeBall)]
    [InlineData(Cause.Drowning)]
    public void AnEnemyWithoutItsPartsWarnsOnceAndStillDies(Cause cause)
    {
        var world = new EnemyWorld { Izquerda = true, Bare = true }.Load();

        Kill(world, cause);
        // Long enough for the slower timeline, since drowning removes the enemy at 2.3 s.
        world.RunFor(2.5f);

        Assert.True(world.Enemy.IsDestroyed);
        Assert.Equal(1, world.Explosions.Count);
        int warnings = 0;
        foreach (LogLine line in world.Engine.Log.Lines)
        {
            Assert.NotEqual(LogLevel.Error, line.Level);
            if (line.Level == LogLevel.Warning && line.Text.StartsWith("EnemyController", StringComparison.Ordinal)) warnings++;
        }
        // Bare leaves out five components: sprite, animation, body, box and sound. The whole log
        // is counted, from loading to removal, so a warning repeated every frame would break the
        // total.
        Assert.Equal(5, warnings);
    }
}
