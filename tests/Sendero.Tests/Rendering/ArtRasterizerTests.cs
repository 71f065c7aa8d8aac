using Sendero.Platform.Rendering;

namespace Sendero.Tests.Rendering;

public class ArtRasterizerTests
{
    // A 2 x 1 sprite: a red box on the left half with a blue outline, a green circle on the right.
    private static readonly ArtSprite Sample = ArtLibrary.Parse(new[] { ("t.json", """
        { "sprites": { "s": { "size": [2, 1], "shapes": [
            { "type": "box", "center": [-0.5, 0], "size": [0.8, 0.8], "fill": "#ff0000", "outline": "#0000ff", "outlineWidth": 0.1 },
            { "type": "circle", "center": [0.5, 0], "radius": 0.3, "fill": "#00ff0080" }
        ] } } }
        """) }).Get("s")!;

    [Theory]
    [InlineData(-0.5f, 0f, 255, 0, 0, 255)]     // inside the box
    [InlineData(-0.1f, 0f, 0, 0, 255, 255)]     // on the box's right edge: the outline
    [InlineData(0.5f, 0f, 0, 255, 0, 128)]      // the half-transparent circle
    [InlineData(0.95f, 0.45f, -1, -1, -1, 0)]   // the empty corner
    public void PixelsHaveTheColourOfTheShapeOnTop(float x, float y, int r, int g, int b, int a)
    {
        RasterizedArt art = ArtRasterizer.Rasterize(Sample, 64);
        Assert.Equal(128, art.Width);
        Assert.Equal(64, art.Height);
        int px = (int)((x + 1f) * 64), py = (int)((0.5f - y) * 64);
        var p = art.PixelAt(Math.Min(px, art.Width - 1), Math.Min(py, art.Height - 1));
        if (r >= 0) Assert.Equal((byte)r, p.R);
        if (g >= 0) Assert.Equal((byte)g, p.G);
        if (b >= 0) Assert.Equal((byte)b, p.B);
        Assert.InRange(p.A, a - 1, a + 1);
    }

    [Fact]
    public void EdgesAreSmoothAndTransparentPixelsCarryTheNeighbourColour()
    {
        ArtSprite disc = ArtLibrary.Parse(new[] { ("t.json", """
            { "sprites": { "d": { "size": [1, 1], "shapes": [ { "type": "circle", "radius": 0.403, "fill": "#ffcc00" } ] } } }
            """) }).Get("d")!;
        RasterizedArt art = ArtRasterizer.Rasterize(disc, 100);
        int row = 50;
        var alphas = Enumerable.Range(0, 50).Select(x => art.PixelAt(x, row).A).ToArray();
        Assert.Contains(alphas, a => a is > 20 and < 235);               // a partly covered edge pixel
        Assert.Equal(alphas.OrderBy(a => a), alphas);                    // coverage only grows towards the centre
        var outside = art.PixelAt(8, row);                              // two pixels outside the edge
        Assert.Equal(0, outside.A);
        Assert.Equal((255, 204, 0), (outside.R, outside.G, outside.B));
    }
}
