using Sendero.Platform.Rendering;
using Sendero.Platform.Services;
using Sendero.Tests.Scenes;

namespace Sendero.Tests.Content.Liquid;

/// <summary>
/// The liquid art as it rasterises: drops are soft blobs the liquid pass can blur and threshold, lava reads
/// brighter than water without relying on hue, and the pieces levels stretch really stretch.
/// </summary>
public sealed class LiquidArtTests
{
    private static readonly Lazy<ArtLibrary> Art = new(() =>
        ArtLibrary.Load(Path.Combine(RepositoryScenesTests.ScenesFolder(), "art"), new Log()));

    [Theory]
    [InlineData("waterDrop")]
    [InlineData("lavaDrop")]
    public void ADropIsASolidCoreThatFadesOutAboutHalfAUnitAcross(string name)
    {
        RasterizedArt art = Rasterize(name);
        int cx = art.Width / 2, cy = art.Height / 2;
        float ppu = art.PixelsPerUnitX;

        // Walk out along the right-hand radius (the glint sits up and to the left).
        var alphas = new List<int>();
        for (int x = cx; x < art.Width; x++) alphas.Add(art.PixelAt(x, cy).A);

        Assert.True(alphas[0] >= 250, $"the core is not solid: alpha {alphas[0]}");
        for (int i = 1; i < alphas.Count; i++)
            Assert.True(alphas[i] <= alphas[i - 1] + 1, $"alpha rises again {i / ppu:F3} units out: {alphas[i - 1]} then {alphas[i]}");

        float visibleRadius = alphas.FindLastIndex(a => a > 8) / ppu;
        Assert.InRange(visibleRadius * 2, 0.4f, 0.6f);

        // A soft edge, not a hard disc: the fade spans a good share of the radius.
        float fade = alphas.Count(a => a is > 10 and < 245) / ppu;
        Assert.True(fade >= 0.1f, $"the edge fades over only {fade:F3} units");
    }

    [Theory]
    [InlineData("lavaDrop", "waterDrop")]
    [InlineData("lavaPool", "risingWater")]
    [InlineData("lavaDrip", "waterDrip")]
    public void LavaIsClearlyBrighterThanWater(string lava, string water)
    {
        float lavaLuma = MeanLuma(Rasterize(lava)), waterLuma = MeanLuma(Rasterize(water));
        Assert.True(lavaLuma - waterLuma >= 0.12f, $"{lava} luma {lavaLuma:F3} against {water} {waterLuma:F3}");
    }

    [Theory]
    [InlineData("tankWall")]
    [InlineData("tankFloor")]
    [InlineData("grate")]
    [InlineData("waterWall")]
    [InlineData("waterWallStreaks")]
    [InlineData("risingWater")]
    [InlineData("risingWaterTop")]
    [InlineData("lavaPool")]
    public void PiecesLevelsStretchHaveAMiddleToStretch(string name)
    {
        // Without a slice a Sliced sprite is drawn at its own size and the level's Size is ignored.
        ArtSprite sprite = Art.Value.Get(name) ?? throw new Xunit.Sdk.XunitException($"no art {name}");
        Assert.True(sprite.HasSlice, $"{name} has no slice");
        Assert.True(sprite.Slice.X + sprite.Slice.Z < sprite.Size.X, $"{name}: nothing between its left and right borders");
        Assert.True(sprite.Slice.Y + sprite.Slice.W < sprite.Size.Y, $"{name}: nothing between its bottom and top borders");
    }

    private static RasterizedArt Rasterize(string name) =>
        ArtRasterizer.Rasterize(Art.Value.Get(name) ?? throw new Xunit.Sdk.XunitException($"no art {name}"));

    // Brightness as a colour-blind player sees it: Rec. 601 luma over the solid pixels, ignoring hue.
    private static float MeanLuma(RasterizedArt art)
    {
        double sum = 0;
        int count = 0;
        for (int y = 0; y < art.Height; y++)
        for (int x = 0; x < art.Width; x++)
        {
            var p = art.PixelAt(x, y);
            if (p.A < 200) continue;
            sum += (0.299 * p.R + 0.587 * p.G + 0.114 * p.B) / 255.0;
            count++;
        }
        Assert.True(count > 0, "no solid pixels");
        return (float)(sum / count);
    }
}
