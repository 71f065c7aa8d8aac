using System.Numerics;
using Sendero.Game.Enemies;
using Sendero.Game.Hero;
using Sendero.Game.LevelEnd;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Enemies.Hazards;

/// <summary>Spikes, touch damage and spiked balls: one area at the origin, and whoever walks into it.</summary>
public sealed class KillingAreaTests
{
    private static readonly Vector2 OnTheArea = Vector2.Zero;

    private sealed class Fixture
    {
        public readonly HazardWorld World;
        /// <summary>
        /// These fields are set inside the callback given to HazardWorld. It has to run before the
        /// constructor returns, because tests use the fields straight away.
        /// </summary>
        public Entity Area = null!;
        public BoxCollider Box = null!;
        public HeroDeaths Hero = null!;
        public HeroDeaths SecondHero = null!;
        public EnemyStandIn Enemy = null!;

        /// <summary>
        /// The enemy's name and tag are parameters because the spiked ball picks its victims by
        /// name, while the hero checks go by tag.
        /// </summary>
        public Fixture(string kind, string enemyName = "Enemy", string enemyTag = "Enemy")
        {
            World = new HazardWorld(s =>
            {
                // An enemy's touch is a damage area inside the enemy.
                Entity? owner = null;
                if (kind == "EnemyTouch")
                {
                    owner = s.CreateEntity("Guard");
                    owner.Tag = "Enemy";
                }
                // For the free-standing kinds the owner is null and the area has no parent; only
                // EnemyTouch hangs it under the Guard.
                Area = HazardWorld.Area(s, kind, Vector2.Zero, new Vector2(1f, 1f), parent: owner);
                Box = Area.GetComponent<BoxCollider>()!;
                // EnemyTouch and DanoTocar get the same script, so any difference between them in
                // a test comes from the parent alone. An unknown kind throws, so a mistyped row
                // can't pass on an area with no script.
                switch (kind)
                {
                    case "Pinchos": Area.AddComponent<Pinchos>().ImpulsoPinchos = 7.5f; break;
                    case "DanoTocar": case "EnemyTouch": Area.AddComponent<DanoTocar>(); break;
                    case "BolaDePinchosScript": Area.AddComponent<BolaDePinchosScript>(); break;
                    default: throw new ArgumentException(kind);
                }
                // The three are parked five units apart, away from the area and from each other,
                // so that the only contacts are those a test causes.
                Hero = HazardWorld.Hero(s, HazardWorld.FarAway);
                SecondHero = HazardWorld.Hero(s, HazardWorld.FarAway + new Vector2(0f, 5f));
                Enemy = HazardWorld.Enemy(s, HazardWorld.FarAway + new Vector2(0f, 10f), enemyName);
                Enemy.Entity.Tag = enemyTag;
            });
        }

        /// <summary>
        /// Adds both ways of dying, so a hero struck once by each would count as two.
        /// </summary>
        public int HeroDeaths(HeroDeaths hero) => hero.Balas + hero.Pinchos.Count;
    }

    [Fact]
    public void Spikes_KillTheHeroOnceWithTheirImpulse_AndStayWithTheirAreaOff()
    {
        var f = new Fixture("Pinchos");
        f.World.MoveTo(f.Hero.Entity, OnTheArea);
        Assert.Equal(new[] { 7.5f }, f.Hero.Pinchos);
        Assert.Equal(0, f.Hero.Balas);
        Assert.False(f.Box.Enabled);

        // The hero's second visit and the second hero both meet a box that is already off. The
        // counts must stay as they were, with the area entity still in the scene a second later.
        f.World.MoveTo(f.Hero.Entity, HazardWorld.FarAway);
        f.World.MoveTo(f.Hero.Entity, OnTheArea);
        f.World.MoveTo(f.SecondHero.Entity, OnTheArea);
        f.World.RunFor(1f);

        Assert.Single(f.Hero.Pinchos);
        Assert.Empty(f.SecondHero.Pinchos);
        Assert.False(f.Area.IsDestroyed);
    }

    [Fact]
    public void TouchDamage_KillsTheHeroByBullets_AndIsGoneAtTheEndOfThatFrame()
    {
        var f = new Fixture("DanoTocar");
        f.World.MoveTo(f.Hero.Entity, OnTheArea);

        Assert.Equal(1, f.Hero.Balas);
        Assert.Empty(f.Hero.Pinchos);
        Assert.True(f.Area.IsDestroyed);
    }

    [Theory]
    [InlineData("Pinchos", DeathCause.Spikes)]
    [InlineData("DanoTocar", DeathCause.Spikes)]
    [InlineData("EnemyTouch", DeathCause.Enemy)]
    [InlineData("BolaDePinchosScript", DeathCause.SpikedBall)]
    public void EachAreaNamesItselfForTheLengthOfItsDeathMessage(string kind, DeathCause cause)
    {
        var f = new Fixture(kind);
        f.World.MoveTo(f.Hero.Entity, OnTheArea);

        // The list holds the cause that was readable while the hero handled the death message. The
        // null that follows shows it was cleared again, so a later death can't inherit this
        // killer.
        Assert.Equal(new DeathCause?[] { cause }, f.Hero.NamedKillers);
        Assert.Null(LevelOutcome.Of(f.World.Engine).NamedKiller);
    }

    [Theory]
    [InlineData("Pinchos")]
    [InlineData("DanoTocar")]
    [InlineData("BolaDePinchosScript")]
    public void TwoHeroesArrivingInTheSameStep_OnlyOneDies(string kind)
    {
        var f = new Fixture(kind);
        // Positions are set directly, not through MoveTo, so that neither hero gets a step's head
        // start. Both centres lie inside the area, at 0.3 either side of the middle. Which hero
        // dies is left open; the sum has to be one.
        f.Hero.Entity.Position = new Vector2(-0.3f, 0f);
        f.SecondHero.Entity.Position = new Vector2(0.3f, 0f);
        f.World.RunFor(0.5f);

        Assert.Equal(1, f.HeroDeaths(f.Hero) + f.HeroDeaths(f.SecondHero));
    }

    [Theory]
    [InlineData("Pinchos")]
    [InlineData("DanoTocar")]
    [InlineData("BolaDePinchosScript")]
    public void AnythingNotTaggedPlayer_LeavesTheAreaArmed(string kind)
    {
        var f = new Fixture(kind);
        // The enemy keeps the default name "Enemy" here, which isn't among the names the spiked
        // ball kills, so all three kinds must ignore it.
        f.World.MoveTo(f.Enemy.Entity, OnTheArea);
        f.World.RunFor(0.5f);

        Assert.Empty(f.Enemy.Messages);
        Assert.True(f.Box.Enabled);
        Assert.False(f.Area.IsDestroyed);
    }

    [Fact]
    public void ASpikedBall_KillsTheHeroByBullets_AndGoesATenthOfASecondLater()
    {
        var f = new Fixture("BolaDePinchosScript");
        f.World.MoveTo(f.Hero.Entity, OnTheArea);
        Assert.Equal(1, f.Hero.Balas);
        Assert.False(f.Box.Enabled);

        // The two checks bracket the delay: the ball is still there 4 frames on and gone after 7.
        // Its box is off from the strike itself, before the entity goes.
        f.World.Frames(4);
        Assert.False(f.Area.IsDestroyed);
        f.World.Frames(3);
        Assert.True(f.Area.IsDestroyed);
    }

    [Theory]
    [InlineData("Fish Enemy", "Enemy", true)]
    [InlineData("Totem Enemy", "Enemy", true)]
    [InlineData("White Enemy", "Enemy", true)]
    [InlineData("Yellow Enemy", "Untagged", true)]  // the name counts, not the tag
    [InlineData("Fish Enemy (1)", "Enemy", false)]
    [InlineData("Fish", "Enemy", false)]
    [InlineData("fish enemy", "Enemy", false)]
    [InlineData(" White Enemy", "Enemy", false)]
    [InlineData("Red Enemy", "Enemy", false)]
    public void ASpikedBall_KillsOnlyTheFourNamedEnemies(string name, string tag, bool killed)
    {
        // The rows show a whole, case-sensitive match: a suffix, a missing word, lower case or a
        // leading space each spare the enemy.
        var f = new Fixture("BolaDePinchosScript", name, tag);
        f.World.MoveTo(f.Enemy.Entity, OnTheArea);
        f.World.Frames(3);

        Assert.Equal(killed ? 1 : 0, f.Enemy.Count("ElEnemigoMuerePorPinchos"));
        // A kill turns the box off and removes the ball within the 8 frames run here. A spared
        // enemy leaves the ball armed and in place.
        Assert.Equal(!killed, f.Box.Enabled);
        f.World.Frames(5);
        Assert.Equal(killed, f.Area.IsDestroyed);
    }

    [Fact]
    public void ASpikedBall_ThatHasStruckTheHero_SparesAnEnemyArrivingBeforeItIsGone()
    {
        // "Fish Enemy" is a name the ball would kill, so only the earlier strike on the hero can
        // explain the empty message list.
        var f = new Fixture("BolaDePinchosScript", "Fish Enemy");
        f.World.MoveTo(f.Hero.Entity, OnTheArea);
        f.World.MoveTo(f.Enemy.Entity, OnTheArea);
        f.World.Frames(6);

        Assert.Equal(1, f.Hero.Balas);
        Assert.Empty(f.Enemy.Messages);
        Assert.True(f.Area.IsDestroyed);
    }

    [Fact]
    public void ASpikedBall_MakesEveryCheck_SoAHeroNamedLikeAnEnemyGetsBothMessages()
    {
        // The tag satisfies the hero check and the name satisfies the enemy check, so one contact
        // has to pass both. HeroDeaths is added next to give the hero's death message a receiver
        // on this entity.
        var f = new Fixture("BolaDePinchosScript", "Yellow Enemy", "Player");
        f.Enemy.Entity.AddComponent<HeroDeaths>();
        f.World.MoveTo(f.Enemy.Entity, OnTheArea);

        Assert.Equal(1, f.Enemy.Entity.GetComponent<HeroDeaths>()!.Balas);
        Assert.Equal(new[] { "ElEnemigoMuerePorPinchos" }, f.Enemy.Messages);
    }
}
