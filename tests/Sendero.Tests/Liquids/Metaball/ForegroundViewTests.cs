/*
 * Checks that a foreground camera draws the front sprites once, on the screen, after the liquid is
 * composited. PassWorld records which camera drew each sprite, into which target and after how
 * many blits, and the tests compare those records with and without lava, with the passes off and
 * with the foreground view off.
 */
using Sendero.Platform.Rendering;

namespace Sendero.Tests.Liquids.Metaball;

/// <summary>The foreground view over one or two liquid views: the front of the level is drawn once, over the liquid.</summary>
public class ForegroundViewTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFrontIsDrawnOnTheScreenAfterTheLastLiquidComposite(bool withLava)
    {
        var world = new PassWorld(withLava: withLava, withForeground: true);
        world.Frames(1);
        Camera front = world.Foreground!;
        Camera?[] expected = withLava ? new[] { world.Main, world.Water, world.Lava, front } : new[] { world.Main, world.Water, front };
        Assert.Equal(expected, world.Painted.Select(p => p.Camera));
        // Not fresh means that the front is added to the picture already on the screen; clearing
        // it would wipe the level and its liquid.
        var (_, target, fresh) = world.Painted[^1];
        Assert.Same(world.Inner.Screen, target);
        Assert.False(fresh);

        // every liquid composite onto the screen is done before the front's first sprite
        BlitRecord lastComposite = world.Blits[^1];
        Assert.Equal((BlitKind.Material, world.Inner.Screen), (lastComposite.Kind, lastComposite.Destination));
        // BlitsBefore equal to the total means no blit came after the sprite, so no composite can
        // cover the front.
        Assert.All(world.Drawn.Where(d => d.Camera == front), d => Assert.Equal(world.Blits.Count, d.BlitsBefore));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)] // passes off: every camera draws straight onto the screen
    public void EverySpriteIsDrawnOnceByTheCameraThatOwnsIt(bool withLava, bool passesSupported)
    {
        var world = new PassWorld(withLava: withLava, withForeground: true,
            prepareTargets: t => t.ImagePassesSupported = passesSupported);
        world.Frames(1);
        var owners = world.Drawn.ToDictionary(d => d.Sprite, d => d.Camera.Entity.Name); // throws on a sprite drawn twice
        Assert.Equal(6, owners.Count);
        Assert.Equal("Main Camera", owners["backdrop"]);
        Assert.Equal("Main Camera", owners["tank"]);
        Assert.Equal("WaterView", owners["water drop"]);
        // Without a lava view nothing takes the lava layer from the main camera, so it draws the
        // drop as a plain sprite.
        Assert.Equal(withLava ? "LavaView" : "Main Camera", owners["lava drop"]);
        Assert.Equal("ForegroundView", owners["pin"]);
        Assert.Equal("ForegroundView", owners["burst"]);
        // The first four sprites are the backdrop, the tank and the two drops; the front follows,
        // pin before burst.
        Assert.Equal(new[] { "pin", "burst" }, world.Drawn.Skip(4).Select(d => d.Sprite));
    }

    [Fact]
    public void WithTheForegroundViewOffTheLiquidViewsDrawAsBeforeAndTheBackgroundHasTheFrontAgain()
    {
        var world = new PassWorld(withLava: true, withForeground: true);
        // Switched off after the world is built, so the main camera has to take the front sprites
        // back while running, not only at set-up.
        world.Foreground!.Enabled = false;
        world.Frames(1);
        Assert.Equal(new[] { world.Main, world.Water, world.Lava }, world.Painted.Select(p => p.Camera));
        Assert.Equal(new[] { "backdrop", "tank", "pin", "burst" }, world.Drawn.Where(d => d.Camera == world.Main).Select(d => d.Sprite));
        // The chain between the liquid views does not depend on the foreground view and must stay
        // as it was.
        Assert.Same(world.LavaPass!.BackgroundTexture, world.Water.TargetTexture);
    }
}
