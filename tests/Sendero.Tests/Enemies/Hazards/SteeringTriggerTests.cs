/*
 * Checks three triggers that send messages to an enemy: FlipScript wall sensors, FlipPorTrigger
 * turning areas and MatarEnemigo drowning areas. Each has its own fixture with an EnemyStandIn,
 * and the tests move a body into contact and read what arrived in the enemy's message list. A wall
 * sensor reaches its enemy through the entity tree it sits in, while the two areas are handed
 * theirs in a field. That is why the areas have tests for an unset enemy and the sensor has one
 * for standing outside the tree.
 */
using System.Numerics;
using Sendero.Game.Enemies;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Enemies.Hazards;

/// <summary>Wall sensors, hero-driven turning areas and drowning areas, each with an enemy stand-in.</summary>
public sealed class SteeringTriggerTests
{
    private static readonly Vector2 SensorOffset = new(1f, 0f);
    /// <summary>
    /// The walk ends with the enemy at x = 5 - 1 - 0.2 = 3.8. That puts its sensor at 4.8, well
    /// into the wall around 5, while the enemy itself is still more than a unit from the wall's
    /// centre.
    /// </summary>
    private static readonly Vector2 WallAt = new(5f, 0f);

    // ---- wall sensors ----------------------------------------------------------------------------

    private sealed class WallFixture
    {
        public readonly HazardWorld World;
        public EnemyStandIn Enemy = null!;

        /// <param name="depth">0: the sensor is the enemy's own entity; 1: its child; 2: a grandchild.</param>
        public WallFixture(int depth, params string[] wallTags)
        {
            World = new HazardWorld(s =>
            {
                // Begins far from the walls, so no contact happens before the test walks it up.
                Enemy = HazardWorld.Enemy(s, HazardWorld.FarAway);
                Entity sensor = Enemy.Entity;
                for (int i = 0; i < depth; i++)
                {
                    sensor = s.CreateEntity("Sensor " + i, sensor);
                    // Only the first level is shifted. A grandchild stays at its parent's
                    // position, so the sensor is in the same place at depth 1 and 2.
                    if (i == 0) sensor.LocalPosition = SensorOffset;
                }
                var box = sensor.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector2(0.4f, 0.4f);
                // At depth 0 the sensor is on the enemy itself, and moving the entity would move
                // the enemy too, so the collider is shifted instead.
                if (depth == 0) box.Offset = SensorOffset;
                sensor.AddComponent<FlipScript>();

                for (int i = 0; i < wallTags.Length; i++)
                {
                    Entity wall = s.CreateEntity("Wall " + i);
                    wall.Tag = wallTags[i];
                    // Further walls are only 0.1 higher, so they overlap and the sensor meets them
                    // together.
                    wall.LocalPosition = WallAt + new Vector2(0f, 0.1f * i);
                    wall.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 2f);
                }
            });
        }

        // The enemy's body stays clear of the wall; only its sensor reaches it.
        public void WalkUpToTheWall() => World.MoveTo(Enemy.Entity, WallAt - SensorOffset - new Vector2(0.2f, 0f));
    }

    [Theory]
    [InlineData(0, "Ground", 1)]
    [InlineData(1, "Ground", 1)]
    [InlineData(2, "Ground", 1)]
    [InlineData(1, "Pared", 0)]
    [InlineData(1, "ground", 0)]
    public void AWallSensor_TurnsTheEnemyItBelongsTo_OnGroundOnly(int depth, string wallTag, int flips)
    {
        // The depth rows show that the message climbs from the sensor to the enemy over one or two
        // levels. "Pared" and "ground" show that the tag has to be exactly "Ground".
        var f = new WallFixture(depth, wallTag);
        f.WalkUpToTheWall();
        // The sensor keeps touching the wall during these frames, so a script that flipped on
        // every frame of contact would be caught.
        f.World.Frames(5);

        Assert.Equal(flips, f.Enemy.Count("Flip"));
        Assert.Equal(flips, f.World.LogCount("Flip al enemigo por tocar pared"));
    }

    [Fact]
    public void AWallSensorTouchingTwoGroundCollidersAtOnce_TurnsItsEnemyTwice()
    {
        var f = new WallFixture(1, "Ground", "Ground");
        f.WalkUpToTheWall();

        // Each collider entered counts by itself, so two at once make two flips, which leave an
        // enemy facing the way it came.
        Assert.Equal(2, f.Enemy.Count("Flip"));
    }

    [Fact]
    public void AWallSensorOutsideTheEnemysTree_TurnsNobody()
    {
        EnemyStandIn enemy = null!;
        var world = new HazardWorld(s =>
        {
            enemy = HazardWorld.Enemy(s, HazardWorld.FarAway);
            // Sensor and wall both stand at the origin from the start, so running a few frames is
            // enough to make the contact.
            Entity loose = HazardWorld.Mover(s, "Loose sensor", "", new Vector2(0f, 0f), new Vector2(0.4f, 0.4f));
            loose.GetComponent<BoxCollider>()!.IsTrigger = true;
            loose.AddComponent<FlipScript>();
            Entity wall = s.CreateEntity("Wall");
            wall.Tag = "Ground";
            wall.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 2f);
        });
        world.Frames(3);

        // The log line proves that the sensor did fire, so the empty list below means its message
        // found no receiver, not that nothing touched.
        Assert.Equal(1, world.LogCount("Flip al enemigo por tocar pared"));
        Assert.Empty(enemy.Messages);
    }

    // ---- hero-driven turning ---------------------------------------------------------------------

    private sealed class TurnFixture
    {
        public readonly HazardWorld World;
        public EnemyStandIn Enemy = null!;
        public HeroDeaths Hero = null!;
        public Entity Intruder = null!;

        public TurnFixture(float elEjeX, bool withEnemy = true)
        {
            World = new HazardWorld(s =>
            {
                Enemy = HazardWorld.Enemy(s, new Vector2(10f, 0f));
                Hero = HazardWorld.Hero(s, HazardWorld.FarAway);
                // Carries the enemy tag, to show that the area reacts to the hero and not to
                // whatever moves.
                Intruder = HazardWorld.Mover(s, "Other enemy", "Enemy", HazardWorld.FarAway + new Vector2(0f, 5f));
                Entity area = HazardWorld.Area(s, "Giro", Vector2.Zero, new Vector2(1f, 1f));
                var turn = area.AddComponent<FlipPorTrigger>();
                turn.ElEjeX = elEjeX;
                // Left unset for the test of the missing reference; the enemy is in the scene
                // either way.
                if (withEnemy) turn.Enemy = Enemy.Entity;
            });
        }
    }

    [Theory]
    [InlineData(0f, "VelicidadDelEnemigoActiva 0")]
    [InlineData(1.5f, "VelicidadDelEnemigoActiva 1.5")]
    [InlineData(-2f, "VelicidadDelEnemigoActiva -2")]
    public void TheHeroWalkingIntoATurningArea_TurnsItsEnemyThenShiftsIt_EveryTime(float elEjeX, string shift)
    {
        var f = new TurnFixture(elEjeX);
        f.World.MoveTo(f.Hero.Entity, Vector2.Zero);
        // The list is compared in order: the flip has to arrive before the shift. The second
        // message carries ElEjeX unchanged, sign included, and is sent even when the value is 0.
        Assert.Equal(new[] { "Flip", shift }, f.Enemy.Messages);

        f.World.MoveTo(f.Hero.Entity, HazardWorld.FarAway);
        f.World.MoveTo(f.Hero.Entity, Vector2.Zero);
        Assert.Equal(new[] { "Flip", shift, "Flip", shift }, f.Enemy.Messages);
    }

    [Fact]
    public void ATurningArea_IgnoresAnythingButTheHero()
    {
        var f = new TurnFixture(1f);
        f.World.MoveTo(f.Intruder, Vector2.Zero);
        // The area's own enemy doesn't set it off either.
        f.World.MoveTo(f.Enemy.Entity, Vector2.Zero + new Vector2(0f, 0.2f));

        Assert.Empty(f.Enemy.Messages);
    }

    [Fact]
    public void ATurningAreaWithoutItsEnemy_WarnsOnce()
    {
        var f = new TurnFixture(1f, withEnemy: false);
        f.World.MoveTo(f.Hero.Entity, Vector2.Zero);
        f.World.MoveTo(f.Hero.Entity, HazardWorld.FarAway);
        f.World.MoveTo(f.Hero.Entity, Vector2.Zero);

        Assert.Equal(1, f.World.Warnings("Enemy is not set"));
        Assert.Empty(f.Enemy.Messages);
    }

    // ---- drowning --------------------------------------------------------------------------------

    private sealed class DrownFixture
    {
        public readonly HazardWorld World;
        public EnemyStandIn Enemy = null!;
        public readonly List<Entity> Drops = new();
        public HeroDeaths Hero = null!;

        public DrownFixture(bool withEnemy = true)
        {
            World = new HazardWorld(s =>
            {
                Enemy = HazardWorld.Enemy(s, new Vector2(10f, 0f));
                Hero = HazardWorld.Hero(s, HazardWorld.FarAway);
                // Parked two units apart, so the drops enter only one by one as a test moves them.
                for (int i = 0; i < 3; i++)
                    Drops.Add(HazardWorld.Mover(s, "Drop", "Metaball_liquid", HazardWorld.FarAway + new Vector2(2f * i, 5f), new Vector2(0.1f, 0.1f)));
                Entity area = HazardWorld.Area(s, "Ahogo", Vector2.Zero, new Vector2(2f, 2f));
                var drown = area.AddComponent<MatarEnemigo>();
                if (withEnemy) drown.Enemigo = Enemy.Entity;
            });
        }
    }

    [Fact]
    public void EveryDropEnteringADrowningArea_TellsItsEnemyOnceMore()
    {
        var f = new DrownFixture();
        // The hero goes in first to show that only the liquid's drops count.
        f.World.MoveTo(f.Hero.Entity, Vector2.Zero);
        Assert.Empty(f.Enemy.Messages);

        // The drops go to x = -0.6, 0 and 0.6: all inside the area, which is 2 wide, and clear of
        // each other.
        for (int i = 0; i < f.Drops.Count; i++) f.World.MoveTo(f.Drops[i], new Vector2(-0.6f + 0.6f * i, 0f));
        f.World.Frames(5);

        // Three drops make three messages, although they stay inside for five more frames, so
        // entering counts and remaining doesn't. The total on the next line rules out messages of
        // any other kind.
        Assert.Equal(3, f.Enemy.Count("EnemigoAhogado"));
        Assert.Equal(3, f.Enemy.Messages.Count);
    }

    [Fact]
    public void ADrowningAreaWithoutItsEnemy_WarnsOnce()
    {
        var f = new DrownFixture(withEnemy: false);
        // Three entries and one warning: the script reports the missing enemy once, not per drop.
        for (int i = 0; i < f.Drops.Count; i++) f.World.MoveTo(f.Drops[i], new Vector2(-0.6f + 0.6f * i, 0f));

        Assert.Equal(1, f.World.Warnings("Enemigo is not set"));
        Assert.Empty(f.Enemy.Messages);
    }
}
