/*
 * Checks the ray an enemy looks along, through its two effects: the gun becomes active and lines
 * appear in the log. Each test places a hero at some x, loads the world, runs a few frames and
 * reads both. The direction follows the walking flags, while the hit depends on the ray's length,
 * its layer mask and whatever stands nearest. The gun is armed only when the entity hit has the
 * right name.
 */
namespace Sendero.Tests.Enemies.Controller;

/// <summary>The eye's ray: which way it looks, what it may hit, and when it arms the gun.</summary>
public sealed class SightTests
{
    private const string SawHero = "El Raycast toco al player";

    public enum Walk { Left, Right, Both, Standing }

    /// <summary>
    /// Turns a Walk into the two flags: Both sets the two of them and Standing sets neither. The
    /// low speed keeps the enemy close to its starting place, about 0.017 units in two frames, so
    /// the distance to the hero hardly changes while the ray is tested.
    /// </summary>
    private static EnemyWorld World(Walk walk, float heroX) => new EnemyWorld
    {
        Izquerda = walk is Walk.Left or Walk.Both,
        Derecha = walk is Walk.Right or Walk.Both,
        Velocidad = 0.5f,
        HeroX = heroX,
    };

    [Theory]
    [InlineData(Walk.Left, -3f, true)]
    [InlineData(Walk.Left, 3f, false)]
    [InlineData(Walk.Right, 3f, true)]
    [InlineData(Walk.Right, -3f, false)]
    // A standing enemy looks left.
    [InlineData(Walk.Standing, -3f, true)]
    [InlineData(Walk.Standing, 3f, false)]
    // Walking both ways it looks both ways, and the rightward look is the one that counts.
    [InlineData(Walk.Both, 3f, true)]
    [InlineData(Walk.Both, -3f, false)]
    public void TheRayLooksTheWayTheEnemyWalks(Walk walk, float heroX, bool armed)
    {
        var world = World(walk, heroX).Load();

        world.Frames(2);

        Assert.Equal(armed, world.Gun!.ActiveSelf);
        Assert.Equal(armed, world.Logged(SawHero));
    }

    [Theory]
    [InlineData("Player", "Player", true)]
    [InlineData("Player", "Untagged", true)]
    [InlineData("Heroe", "Player", false)]
    public void OnlyAnEntityNamedPlayerArmsTheGun(string name, string tag, bool armed)
    {
        // Name and tag are set apart to show which one counts: "Player" tagged "Untagged" arms the
        // gun, while "Heroe" tagged "Player" does not.
        var world = new EnemyWorld { Izquerda = true, Velocidad = 0.5f, HeroX = -3f, HeroName = name, HeroTag = tag }.Load();

        world.Frames(2);

        Assert.Equal(armed, world.Gun!.ActiveSelf);
        Assert.Equal(armed, world.Logged(SawHero));
        // Whatever it is, what the ray hit is named in the log.
        Assert.True(world.Logged(name));
    }

    [Theory]
    [InlineData(5f, -4f, true)]
    [InlineData(3f, -4f, false)]
    public void TheRayReachesOnlyItsLength(float length, float heroX, bool armed)
    {
        // The hero stays at -4 in both rows and only the length changes, so a ray of 5 reaches him
        // and one of 3 falls short.
        var world = new EnemyWorld { Izquerda = true, Velocidad = 0.1f, HeroX = heroX, Distan = length }.Load();

        world.Frames(2);

        Assert.Equal(armed, world.Gun!.ActiveSelf);
    }

    [Fact]
    public void TheRaySeesOnlyTheLayersOfItsMask()
    {
        // The mask holds just the bit of the ground layer. The hero stands where a left-walking
        // enemy would see him, yet the ray passes him by, so neither the gun nor his name in the
        // log shows a hit.
        var world = new EnemyWorld { Izquerda = true, Velocidad = 0.5f, HeroX = -3f, Layer = 1 << EnemyWorld.GroundLayer }.Load();

        world.Frames(5);

        Assert.False(world.Gun!.ActiveSelf);
        Assert.False(world.Logged("Player"));
    }

    [Fact]
    public void AWallInFrontHidesTheHero()
    {
        var world = World(Walk.Left, -4f).Load();
        world.Frames(1);
        // The hero is in plain view until the wall exists, so the gun may already be armed.
        // Switching it off here means that an active gun at the end could only come from a
        // sighting past the wall.
        world.Gun!.SetActive(false);
        var wall = world.Engine.ActiveScene.CreateEntity("Pared");
        wall.Layer = EnemyWorld.GroundLayer;
        // The wall stands between the enemy and the hero at -4. It is 2 high and centred at y = 1,
        // so it covers heights 0 to 2.
        wall.LocalPosition = new System.Numerics.Vector2(-2f, 1f);
        wall.AddComponent<Sendero.Platform.Physics.BoxCollider>().Size = new System.Numerics.Vector2(0.2f, 2f);
        world.Engine.ActiveScene.Enter(wall);

        world.Frames(3);

        Assert.False(world.Gun.ActiveSelf);
        // The wall's name in the log proves that the ray was cast and stopped there; an inactive
        // gun alone could also mean that no ray ran.
        Assert.True(world.Logged("Pared"));
    }

    [Fact]
    public void AGunThatSwitchesItselfOffIsArmedAgainAtTheNextSighting()
    {
        var world = World(Walk.Left, -3f);
        world.Load();
        world.GunLogic!.StopsEnemyAndSwitchesOff = true;

        world.Frames(6);

        // Every sighting arms it, it stops the enemy and goes off a frame later.
        Assert.True(world.GunLogic.TimesArmed >= 2);
        // Being armed again does not set the enemy walking: the stop still holds after several
        // sightings.
        Assert.Equal(0f, world.Controller.Velocidad);
    }

    [Fact]
    public void TheSightTestWritesTheHeroLineThenTheHitName()
    {
        // No frame is run here, because the sighting made while loading has already written its
        // lines.
        var world = World(Walk.Left, -3f).Load();

        var lines = world.Engine.Log.Lines;
        int saw = -1;
        // Takes the first match and stops, so the line after it belongs to the same sighting.
        for (int i = 0; i < lines.Count; i++) if (lines[i].Text == SawHero) { saw = i; break; }

        Assert.True(saw >= 0);
        Assert.Equal("Player", lines[saw + 1].Text);
    }
}
