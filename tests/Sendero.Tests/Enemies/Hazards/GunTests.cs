using System.Numerics;
using Sendero.Game.Enemies;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Enemies.Hazards;

/// <summary>
/// A gun under an enemy stand-in, its range four units wide to the right, and heroes that walk in and out.
/// Every bullet notes the game time it was spawned at.
/// </summary>
public sealed class GunTests
{
    /// <summary>
    /// Both places lie inside the range and are 1.5 apart, so two heroes half a unit wide fit in
    /// without touching.
    /// </summary>
    private static readonly Vector2 InRange = new(3f, 0f);
    private static readonly Vector2 AlsoInRange = new(1.5f, 0f);

    private sealed class Fixture
    {
        public readonly HazardWorld World;
        /// <summary>
        /// Each bullet's ShotClock gets this same list, so it keeps the shots in firing order, even
        /// those whose bullet is gone.
        /// </summary>
        public readonly List<double> Shots = new();
        public EnemyStandIn Enemy = null!;
        public Entity Gun = null!;
        public Arma1 Arma = null!;
        public HeroDeaths Hero = null!;
        public HeroDeaths SecondHero = null!;
        public Entity Rock = null!;

        public Fixture(bool withEnemy = true, bool withBullet = true)
        {
            var bullet = new CodeTemplate("templates/Bala", "Bala", e =>
            {
                e.LocalPosition = new Vector2(0.5f, 0f);
                var b = e.AddComponent<Bala1>();
                b.Velocidad = 2f;
                b.TiempoDeVida = 10f;
                e.AddComponent<BoxCollider>().IsTrigger = true;
                // Added inside the template, so each bullet spawned from it notes its own time.
                e.AddComponent(new ShotClock(Shots));
            });
            World = new HazardWorld(s =>
            {
                Entity enemy = s.CreateEntity("Enemy");
                enemy.Tag = "Enemy";
                Enemy = enemy.AddComponent<EnemyStandIn>();
                // A box 4 wide centred at x = 2 covers 0 to 4 along the enemy's x axis, and 1 unit
                // up and down.
                Gun = HazardWorld.Area(s, "Arma", new Vector2(2f, 0f), new Vector2(4f, 2f), parent: enemy);
                Arma = Gun.AddComponent<Arma1>();
                // Without this the gun is still the enemy's child, but its reference stays unset,
                // which is the case the warning test needs.
                if (withEnemy) Arma.Enemigo = enemy;
                if (withBullet) Arma.Bala = bullet;
                Hero = HazardWorld.Hero(s, HazardWorld.FarAway);
                SecondHero = HazardWorld.Hero(s, HazardWorld.FarAway + new Vector2(0f, 5f), "Player 2");
                // Each waiting body gets its own height, 5 units apart, so they do not touch one
                // another while out of range.
                Rock = HazardWorld.Mover(s, "Roca", "Roca", HazardWorld.FarAway + new Vector2(0f, 10f));
            });
        }

        /// <summary>
        /// Counts the bullets present in the scene, which can be fewer than Shots once lifetimes
        /// end.
        /// </summary>
        public int BulletsAlive()
        {
            var bullets = new List<Bala1>();
            World.Scene.GetComponentsInScene(bullets);
            return bullets.Count;
        }
    }

    [Fact]
    public void HeroEnteringTheRange_HaltsTheEnemyAtOnce_ThenFiresAfterSevenTenthsAndOnceASecond()
    {
        var f = new Fixture();
        f.World.MoveTo(f.Hero.Entity, InRange);
        double contact = f.World.Now;
        // The stop is sent in the frame of the contact itself, well before the first shot.
        Assert.Equal(new[] { "VelicidadDelEnemigo" }, f.Enemy.Messages);

        // 41 frames are 0.683 seconds, the last frame before the first shot at 0.7, which is frame
        // 42.
        f.World.Frames(41);
        Assert.Empty(f.Shots);
        f.World.RunFor(4f);

        // 41 + 240 frames are about 4.68 seconds, so shots at 0.7, 1.7, 2.7 and 3.7 fit in and one
        // at 4.7 does not.
        Assert.Equal(4, f.Shots.Count);
        Assert.Equal(contact + 0.7, f.Shots[0], 3);
        // Shots happen on whole frames, so a gap may run up to one frame over the second but must
        // not fall short of it.
        for (int i = 1; i < f.Shots.Count; i++)
            Assert.InRange(f.Shots[i] - f.Shots[i - 1], 1.0 - 1e-4, 1.0 + HazardWorld.Dt + 1e-4);
        // One stop for the contact and one attack for each shot: the stop is not repeated while
        // the chain runs.
        Assert.Equal(1 + f.Shots.Count, f.Enemy.Messages.Count);
        Assert.Equal(f.Shots.Count, f.Enemy.Count("AnimacionAtacar"));
        // The bullets live 10 seconds, so none has expired yet.
        Assert.Equal(4, f.BulletsAlive());
    }

    [Fact]
    public void TwoHeroContactsWithoutAnEndBetween_DoubleTheRateOfFire()
    {
        var f = new Fixture();
        f.World.MoveTo(f.Hero.Entity, InRange);
        f.World.MoveTo(f.SecondHero.Entity, AlsoInRange);
        f.World.RunFor(3.5f);

        // Nothing has left the range, so the gun is still on. The second contact adds a chain
        // beside the first and does not restart it.
        Assert.True(f.Gun.ActiveSelf);
        Assert.Equal(2, f.Enemy.Count("VelicidadDelEnemigo"));
        // Two chains a frame apart, three shots each.
        Assert.Equal(6, f.Shots.Count);
    }

    [Fact]
    public void AnyContactEnd_SwitchesTheGunOff_EvenWithTheHeroInside_AndTheNextSightingStartsAfresh()
    {
        var f = new Fixture();
        f.World.MoveTo(f.Hero.Entity, InRange);
        f.World.MoveTo(f.Rock, AlsoInRange);
        f.World.Frames(10);
        // Only about 12 frames, 0.2 seconds, have passed since the hero came in, so the first shot
        // is still pending when the rock leaves.
        f.World.MoveTo(f.Rock, HazardWorld.FarAway + new Vector2(0f, 10f));

        Assert.False(f.Gun.ActiveSelf);
        // Long enough for three shots if the chain had outlived the switching off.
        f.World.RunFor(3f);
        Assert.Empty(f.Shots);

        // The enemy's sight switches it on again; the hero, still inside, begins a new contact.
        f.Gun.SetActive(true);
        f.World.Frames(1);
        double again = f.World.Now;
        Assert.Equal(2, f.Enemy.Count("VelicidadDelEnemigo"));
        // 0.9 seconds include the shot at 0.7 but not the next at 1.7, so a single shot shows that
        // the old chain did not come back with the gun.
        f.World.RunFor(0.9f);
        Assert.Single(f.Shots);
        Assert.Equal(again + 0.7, f.Shots[0], 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGunSwitchedOffOrDestroyedRightAfterAShot_FiresNoMore_WhileThatBulletFliesOn(bool destroy)
    {
        var f = new Fixture();
        f.World.MoveTo(f.Hero.Entity, InRange);
        // 42 frames are 0.7 seconds, so the first shot has just been fired and the next is a full
        // second away.
        f.World.Frames(42);
        Assert.Single(f.Shots);
        var bullets = new List<Bala1>();
        f.World.Scene.GetComponentsInScene(bullets);
        Entity bullet = bullets[0].Entity;
        Vector2 start = bullet.Position;

        // The bullet has no parent by now, so neither way of ending the gun takes it along.
        if (destroy) f.Gun.Destroy(); else f.Gun.SetActive(false);
        f.World.RunFor(2f);

        Assert.Single(f.Shots);
        Assert.False(bullet.IsDestroyed);
        Assert.Null(bullet.Parent);
        // Two seconds at speed 2 are 4 units; asking for more than 3 leaves room for a frame or
        // so.
        Assert.True(bullet.Position.X > start.X + 3f, $"the bullet stayed near {start}: now at {bullet.Position}");
    }

    [Fact]
    public void Repetidor_StartsAChainThatFiresAfterOneSecond()
    {
        var f = new Fixture();
        // Sent with no hero in range, so there is no contact and no stop message, and the first
        // wait is a full second instead of 0.7.
        f.Gun.SendMessage("Repetidor");
        f.World.Frames(59);
        Assert.Empty(f.Shots);
        f.World.Frames(1);
        Assert.Single(f.Shots);
        Assert.Equal(new[] { "AnimacionAtacar" }, f.Enemy.Messages);
    }

    [Fact]
    public void AGunWithoutEnemyOrBullet_WarnsOnceForEach_AndKeepsGoing()
    {
        var f = new Fixture(withEnemy: false, withBullet: false);
        f.World.MoveTo(f.Hero.Entity, InRange);
        // Covers the shots due at 0.7, 1.7 and 2.7, so both missing references are met several
        // times and the single warnings below show that repeats stay silent.
        f.World.RunFor(3f);

        Assert.Equal(1, f.World.Warnings("Enemigo is not set"));
        Assert.Equal(1, f.World.Warnings("Bala is not set"));
        Assert.Equal(0, f.BulletsAlive());
        Assert.DoesNotContain(f.World.Engine.Log.Lines, l => l.Level == Sendero.Platform.Services.LogLevel.Error);
    }
}

/// <summary>Notes the game time its bullet was spawned at.</summary>
internal sealed class ShotClock : Behaviour
{
    private readonly List<double> _times;

    public ShotClock(List<double> times) => _times = times;

    /// <summary>
    /// Reads the clock while the bullet is being created, so the time noted is that of the frame
    /// that fired it.
    /// </summary>
    protected internal override void OnCreate() => _times.Add(Engine.Time.Now);
}
