/*
 * Checks how the cameras and liquid passes hand pictures to each other when water and lava share a
 * level. PassWorld builds the cameras and records the paints and blits, which the tests compare in
 * order. Each pass owns a background texture that the camera behind it draws into, so the picture
 * travels from the main camera through water to lava and then to the screen. The later tests turn
 * one or both passes off and check that the chain closes over the gap.
 */
using Sendero.Platform.Rendering;

namespace Sendero.Tests.Liquids.Metaball;

/// <summary>Water and lava in one level: the lava view's background is the water view's output.</summary>
public class ChainedViewsTests
{
    [Fact]
    public void TheMainCameraFeedsTheWaterPassWhoseOutputIsTheLavaPassesBackground()
    {
        var world = new PassWorld(withLava: true);
        RenderTexture waterBackground = world.WaterPass.BackgroundTexture!;
        RenderTexture lavaBackground = world.LavaPass!.BackgroundTexture!;
        // Each camera's target is the background of the next pass; the lava camera is last and has
        // no target, which means the screen.
        Assert.Same(waterBackground, world.Main.TargetTexture);
        Assert.Same(lavaBackground, world.Water.TargetTexture);
        Assert.Null(world.Lava!.TargetTexture);

        // by depth: the main camera into the water background, each view into a fresh picture of its own
        var painted = world.Painted;
        Assert.Equal(new[] { world.Main, world.Water, world.Lava }, painted.Select(p => p.Camera));
        Assert.Same(waterBackground, painted[0].Target);
        Assert.True(painted[1].Fresh && painted[2].Fresh);

        // each pass: its background, then its liquid over it, into where its camera draws
        var composites = world.Blits.Where(b => b.Kind != BlitKind.FourTap).ToList();
        // Two passes with two blits each, the four-tap blits left out. The order matters: the
        // third blit reads the lava background that the first two filled, so the water must be
        // complete before the lava pass starts.
        Assert.Equal(4, composites.Count);
        Assert.Equal((BlitKind.Plain, waterBackground, lavaBackground), (composites[0].Kind, composites[0].Source, composites[0].Destination));
        Assert.Equal((BlitKind.Material, lavaBackground, world.WaterPass.cutOutMaterial),
            (composites[1].Kind, composites[1].Destination, composites[1].Material));
        Assert.Equal((BlitKind.Plain, lavaBackground, world.Inner.Screen), (composites[2].Kind, composites[2].Source, composites[2].Destination));
        Assert.Equal((BlitKind.Material, world.Inner.Screen, world.LavaPass.cutOutMaterial),
            (composites[3].Kind, composites[3].Destination, composites[3].Material));
        // Each temporary texture taken during the passes must be given back, or they would pile up
        // frame after frame.
        Assert.Equal(0, world.Inner.OutstandingTemporaries);
    }

    [Fact]
    public void CamerasBehindAViewStopDrawingItsLayers()
    {
        int liquid = 1 << PassWorld.LiquidLayer, lava = 1 << PassWorld.LavaLayer;
        var world = new PassWorld(withLava: true);
        // The main camera loses the lava layer as well, although it is only the background of the
        // background; otherwise lava drops would also show as plain sprites behind their liquid.
        Assert.Equal(~(liquid | lava), world.Main.CullingMask);
        Assert.Equal(liquid, world.Water.CullingMask);
        Assert.Equal(lava, world.Lava!.CullingMask);
    }

    [Fact]
    public void AViewThatDrawsEverythingTakesNoLayersFromItsBackground()
    {
        // A mask of -1 has all bits set. Taking those layers from the main camera would leave it
        // ~(-1) = 0, an empty background, so nothing is taken.
        var world = new PassWorld(configure: p => p.Entity.GetComponent<Camera>()!.CullingMask = -1);
        Assert.Equal(-1, world.Main.CullingMask);
    }

    [Fact]
    public void WhenOnlyTheWaterPassIsOffTheBackgroundStillReachesTheLavaPassUnderPlainWaterDrops()
    {
        var world = new PassWorld(withLava: true, configure: p => { if (p.Entity.Name == "WaterView") p.blurShader = ""; });
        Assert.False(world.WaterPass.Enabled);
        Assert.True(world.LavaPass!.Enabled);
        // With the water pass off, the main camera skips it and feeds the lava pass directly.
        RenderTexture lavaBackground = world.LavaPass.BackgroundTexture!;
        Assert.Same(lavaBackground, world.Main.TargetTexture);

        world.Frames(1);
        // Both cameras paint the same texture, and neither paint is fresh: the water drops must
        // land on top of the main camera's picture without wiping it.
        Assert.Equal(new[] { (world.Main, lavaBackground, false), (world.Water, lavaBackground, false) },
            world.Painted.Take(2).Select(p => (p.Camera, p.Target, p.Fresh)));
        Assert.Equal(world.Lava, world.Painted[2].Camera);
        // The label "blurred" stands for any source other than the lava background, since the
        // texture itself is not reachable from here.
        var composites = world.Blits.Where(b => b.Kind != BlitKind.FourTap).Select(b => (b.Kind, b.Source == lavaBackground ? "lava background" : "blurred", b.Destination == world.Inner.Screen));
        Assert.Equal(new[] { (BlitKind.Plain, "lava background", true), (BlitKind.Material, "blurred", true) }, composites);
    }

    [Fact]
    public void WithBothPassesOffEveryCameraDrawsOntoTheScreen()
    {
        // Without support for image passes both passes stay off, so no blit is made and no texture
        // is left allocated.
        var world = new PassWorld(withLava: true, prepareTargets: t => t.ImagePassesSupported = false);
        world.Frames(1);
        Assert.Equal(new[] { world.Main, world.Water, world.Lava }, world.Painted.Select(p => p.Camera));
        Assert.All(world.Painted, p => Assert.Same(world.Inner.Screen, p.Target));
        Assert.Empty(world.Blits);
        Assert.Equal(0, world.Inner.LiveTextureCount);
    }
}
