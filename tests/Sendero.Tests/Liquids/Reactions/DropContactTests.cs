using System.Numerics;
using Sendero.Game.Liquids.Reactions;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Services;
using Sendero.Tests.Enemies.Hazards;

namespace Sendero.Tests.Liquids.Reactions;

/// <summary>A liquid drop carrying the hero-and-enemy reaction, moved onto a hero, an enemy or a bystander.</summary>
public sealed class DropContactTests
{
    private static readonly Vector2 Spot = Vector2.Zero;

    private sealed class Fixture
    {
        public readonly ReactionWorld World;
        public Entity Drop = null!;
        public DestruidorDeAguaSiTocaAlPlayer Reaction = null!;
        public HeroDeaths Hero = null!;
        public EnemyStandIn Enemy = null!;
        public EnemyStandIn Bystander = null!;
        public FrameWitness Witness = null!;

        public Fixture(bool esAgua, bool esLava, bool ahoga)
        {
            World = new ReactionWorld(s =>
            {
                // The drop senses (its circle is a trigger) because the stand-ins' boxes are solid.
                Drop = ReactionWorld.Drop(s, HazardWorld.FarAway, held: true, sensing: true);
                Reaction = Drop.AddComponent<DestruidorDeAguaSiTocaAlPlayer>();
                Reaction.EsAgua = esAgua;
                Reaction.EsLava = esLava;
                Reaction.ElAguaAhogaEnemigos = ahoga;
                Hero = HazardWorld.Hero(s, new Vector2(0f, 10f));
                Witness = Hero.Entity.AddComponent<FrameWitness>();
                Witness.Watched = Drop;
                Enemy = HazardWorld.Enemy(s, new Vector2(0f, 20f));
                Bystander = HazardWorld.Enemy(s, new Vector2(0f, 30f), "Bystander");
                // The bystander can record both enemy messages and hero deaths but carries neither
                // tag, so a reaction that goes by component instead of tag would show up here.
                Bystander.Entity.Tag = "Untagged";
                Bystander.Entity.AddComponent<HeroDeaths>();
            });
        }

        public Entity Target(string who) => who switch
        {
            "hero" => Hero.Entity,
            "enemy" => Enemy.Entity,
            _ => Bystander.Entity,
        };

        /// <summary>Puts the target on the spot and lets the drop fall into it (the drop moves, so both get the contact).</summary>
        public void Touch(string who)
        {
            // The target has to be in place first, since the drop's arrival is what starts the
            // contact.
            Target(who).Position = Spot;
            World.MoveTo(Drop, Spot);
        }
    }

    /// <summary>
    /// The flags add up instead of excluding each other. Lava that also drowns sends EnemigoAhogado
    /// once for each flag, hence 2, and water that is also lava both kills the hero and disappears.
    /// Water alone leaves an enemy unharmed and the drop in place.
    /// </summary>
    [Theory]
    //          water  lava   drowns  touches  gone   deaths drowned
    [InlineData(true,  false, false, "hero",  true,  0, 0)]
    [InlineData(false, true,  false, "hero",  false, 1, 0)]
    [InlineData(true,  true,  false, "hero",  true,  1, 0)]  // both steps run: gone and deadly
    [InlineData(true,  false, true,  "hero",  true,  0, 0)]  // drowning is for enemies only
    [InlineData(true,  false, false, "enemy", false, 0, 0)]
    [InlineData(true,  false, true,  "enemy", false, 0, 1)]
    [InlineData(false, true,  false, "enemy", false, 0, 1)]
    [InlineData(false, true,  true,  "enemy", false, 0, 2)]  // lava that also drowns: twice in one step
    [InlineData(true,  true,  true,  "other", false, 0, 0)]
    public void ADrop_ReactsToWhatItTouches(bool esAgua, bool esLava, bool ahoga, string who, bool gone, int deaths, int drowned)
    {
        var f = new Fixture(esAgua, esLava, ahoga);
        f.Touch(who);
        f.World.Frames(5);

        Assert.Equal(gone, f.Drop.IsDestroyed);
        Assert.Equal(deaths, f.Hero.Balas);
        Assert.Empty(f.Hero.Pinchos);
        Assert.Equal(drowned, f.Enemy.Count("EnemigoAhogado"));
        // The total equals the drowning count, so no other kind of message reached the enemy.
        Assert.Equal(drowned, f.Enemy.Messages.Count);
        Assert.Empty(f.Bystander.Messages);
        Assert.Equal(0, f.Bystander.Entity.GetComponent<HeroDeaths>()!.Balas);
        Assert.Equal(0, f.World.Count(LogLevel.Error));
    }

    /// <summary>
    /// Destruction takes effect at the end of the frame. The hero's witness notes the contact, its
    /// OnFrame in the same frame still finds the drop and counts 1, and by the time Touch returns
    /// the drop is destroyed.
    /// </summary>
    [Fact]
    public void AWaterDrop_AtTheHero_IsStillThereForTheRestOfThatFrame_AndGoneAfterIt()
    {
        var f = new Fixture(esAgua: true, esLava: false, ahoga: false);
        f.Touch("hero");

        Assert.Equal(1, f.Witness.FramesSeenAlive);
        Assert.True(f.Drop.IsDestroyed);
        Assert.Equal(0, f.Hero.Balas);
    }

    [Fact]
    public void ALavaDrop_KillsTheHeroOncePerContact_AndStays()
    {
        var f = new Fixture(esAgua: false, esLava: true, ahoga: false);
        f.Touch("hero");
        // Half a second of lasting contact must still count as one death, because the reaction
        // belongs to the start of a contact and not to each frame of it.
        f.World.RunFor(0.5f);
        Assert.Equal(1, f.Hero.Balas);

        // Moving away ends the first contact, so coming back starts a second one and the count
        // goes from 1 to 2.
        f.World.MoveTo(f.Drop, HazardWorld.FarAway);
        f.World.MoveTo(f.Drop, Spot);
        f.World.RunFor(0.5f);

        Assert.Equal(2, f.Hero.Balas);
        Assert.False(f.Drop.IsDestroyed);
        Assert.True(f.Drop.ActiveSelf);
    }

    /// <summary>Each frame, whether the watched entity is still undestroyed when the every-frame hooks run.</summary>
    internal sealed class FrameWitness : Behaviour
    {
        public Entity? Watched;
        public int FramesSeenAlive;
        /// <summary>
        /// Set by the first contact with the watched entity, so frames before the touch are not
        /// counted.
        /// </summary>
        private bool touching;

        protected internal override void OnTriggerBegin(Collider other) { if (other.Entity == Watched) touching = true; }

        protected internal override void OnFrame()
        {
            if (touching && Watched is { IsDestroyed: false }) FramesSeenAlive++;
        }
    }
}
