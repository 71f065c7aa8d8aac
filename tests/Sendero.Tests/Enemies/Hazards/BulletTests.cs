/*
 * Checks how a bullet flies, ends and kills. The fixture builds an enemy with a gun as its child,
 * and Fire spawns a bullet under that gun from a template, so the bullet's world scale is the
 * product of the scales of enemy, gun and bullet. That scale picks the direction, and the bullet
 * then leaves the gun and moves by itself. Tests place heroes in its path or change its speed,
 * lifetime and rotation, then compare positions and the deaths the heroes counted.
 */
using System.Numerics;
using Sendero.Game.Enemies;
using Sendero.Game.Hero;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Enemies.Hazards;

/// <summary>Bullets spawned under an enemy-and-gun chain of entities, flying over heroes put in their way.</summary>
public sealed class BulletTests
{
    private sealed class Fixture
    {
        public readonly HazardWorld World;
        /// <summary>
        /// These fields are filled by the scene builder while World is being constructed, so they
        /// are set once the fixture exists.
        /// </summary>
        public Entity Enemy = null!;
        public Entity Gun = null!;
        public HeroDeaths Hero = null!;
        public HeroDeaths NotAHero = null!;
        private readonly CodeTemplate _template;

        public Fixture(Vector2 bulletScale, float velocidad = 2f, float tiempoDeVida = 10f,
            float enemyScaleX = 1f, float gunScaleX = 1f, float rotation = 0f)
        {
            _template = new CodeTemplate("templates/Bala", "Bala", e =>
            {
                // The offset is local to the gun, so a flipped enemy mirrors its x and the bullet
                // appears on the other side.
                e.LocalPosition = new Vector2(0.5f, 0.25f);
                e.LocalScale = bulletScale;
                e.LocalRotation = rotation;
                var b = e.AddComponent<Bala1>();
                b.Velocidad = velocidad;
                b.TiempoDeVida = tiempoDeVida;
                // A trigger reports contacts without blocking, which lets the bullet pass through
                // a hero.
                e.AddComponent<BoxCollider>().IsTrigger = true;
            });
            World = new HazardWorld(s =>
            {
                Enemy = s.CreateEntity("Enemy");
                Enemy.LocalPosition = new Vector2(2f, 1f);
                Enemy.LocalScale = new Vector2(enemyScaleX, 1f);
                Gun = s.CreateEntity("Arma", Enemy);
                Gun.LocalScale = new Vector2(gunScaleX, 1f);
                Hero = HazardWorld.Hero(s, HazardWorld.FarAway);
                NotAHero = HazardWorld.Hero(s, HazardWorld.FarAway + new Vector2(0f, 5f), "Decoy");
                // Replaces the "Player" tag that the helper gave it. The decoy still has the
                // component that counts deaths, so a bullet that ignored the tag would show up in
                // its count.
                NotAHero.Entity.Tag = "Enemy";
            });
        }

        public Entity Fire() => World.Scene.SpawnAsChild(_template, Gun);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f)]    // unflipped enemy: right
    [InlineData(-1f, 1f, 1f, 1f, -1f)]  // flipped enemy: left
    [InlineData(1f, 1f, -1f, 1f, -1f)]  // a bullet built flipped
    [InlineData(-1f, 1f, -1f, 1f, 1f)]  // two flips cancel out
    [InlineData(1f, -1f, 1f, 1f, -1f)]  // a flipped gun
    [InlineData(1f, 1f, 2f, 2f, -1f)]   // any other scale flies left
    [InlineData(1f, 1f, 0.5f, 1f, -1f)]
    public void ABulletFliesByItsLatchedWorldScale(float enemyX, float gunX, float bulletX, float bulletY, float expectedDirection)
    {
        var f = new Fixture(new Vector2(bulletX, bulletY), velocidad: 2f, enemyScaleX: enemyX, gunScaleX: gunX);
        Entity bullet = f.Fire();
        Vector2 start = bullet.Position;
        f.World.RunFor(0.5f);

        // Half a second at speed 2 is 1 unit. Only a world scale of exactly (1, 1) goes right: a
        // flipped enemy with a flipped bullet gives -1 * -1 = 1, while (2, 2) goes left although
        // it is positive. The scale's size does not change the speed.
        Assert.Equal(start.X + expectedDirection * 2f * 0.5f, bullet.Position.X, 3);
        Assert.Equal(start.Y, bullet.Position.Y, 5);
    }

    [Fact]
    public void ABulletLeavesItsGunKeepingItsWorldPlacement()
    {
        var f = new Fixture(Vector2.One, enemyScaleX: -1f);
        Entity bullet = f.Fire();

        Assert.Null(bullet.Parent);
        // The enemy is at (2, 1) and its scale of -1 turns the offset of 0.5 round: 2 - 0.5 = 1.5,
        // and 1 + 0.25 = 1.25. The flip, held by the enemy until now, moves into the bullet's own
        // scale.
        Assert.Equal(new Vector2(1.5f, 1.25f), bullet.Position);
        Assert.Equal(new Vector2(-1f, 1f), bullet.LocalScale);
    }

    [Fact]
    public void AStillBullet_StaysWhereItWasSpawned_UntilItsLifetimeEnds()
    {
        var f = new Fixture(Vector2.One, velocidad: 0f, tiempoDeVida: 0.5f);
        Entity bullet = f.Fire();
        Vector2 start = bullet.Position;

        // 0.45 seconds are 27 frames and the next 0.1 are 6, so the two checks lie on either side
        // of the 30 frames that a lifetime of 0.5 takes.
        f.World.RunFor(0.45f);
        Assert.False(bullet.IsDestroyed);
        Assert.Equal(start, bullet.Position);
        f.World.RunFor(0.1f);
        Assert.True(bullet.IsDestroyed);
    }

    [Fact]
    public void ABulletKillsTheHeroOnEachNewContact_AndFliesOnThroughHim()
    {
        var f = new Fixture(Vector2.One, velocidad: 2f);
        f.Hero.Entity.Position = new Vector2(3.5f, 1f);
        f.NotAHero.Entity.Position = new Vector2(5f, 1f);
        Entity bullet = f.Fire();

        f.World.RunFor(2f);
        // The bullet overlaps the hero for many frames but the count is 1: a message goes out when
        // a contact begins, not for each frame it lasts.
        Assert.Equal(1, f.Hero.Balas);
        Assert.Equal(new DeathCause?[] { DeathCause.Bullet }, f.Hero.NamedKillers);
        Assert.Equal(0, f.NotAHero.Balas);
        // It starts at x = 2.5 and covers 4 units in two seconds, reaching about 6.5, past both
        // the hero at 3.5 and the decoy at 5.
        Assert.True(bullet.Position.X > 6f, $"the bullet stopped at {bullet.Position}");

        // Put the hero in its way again: a new contact, a new message.
        f.World.MoveTo(f.Hero.Entity, bullet.Position + new Vector2(1.5f, 0f));
        // The hero stands 1.5 ahead and the bullet covers 3 units in this time, enough to meet him
        // and go beyond.
        f.World.RunFor(1.5f);
        Assert.Equal(2, f.Hero.Balas);
    }

    [Theory]
    [InlineData(0f, 0f, -0.25f)]
    [InlineData(90f, 0.25f, 0f)]
    public void BajaLaY_MovesTheBulletAQuarterDownItsOwnYAxis(float rotation, float dx, float dy)
    {
        var f = new Fixture(Vector2.One, velocidad: 0f, rotation: rotation);
        Entity bullet = f.Fire();
        f.World.Frames(1);
        Vector2 start = bullet.Position;

        // The speed is 0 and no frame follows, so the message alone moves the bullet. At 90
        // degrees its own downward step (0, -0.25) becomes (0.25, 0) in the world.
        bullet.SendMessage("BajaLaY");

        Assert.Equal(start.X + dx, bullet.Position.X, 4);
        Assert.Equal(start.Y + dy, bullet.Position.Y, 4);
    }
}
