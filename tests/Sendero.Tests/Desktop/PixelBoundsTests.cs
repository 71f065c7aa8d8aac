using Sendero.Desktop.Rendering;

namespace Sendero.Tests.Desktop;

// Bounds decide which pixels the liquid's composite draws: rounding inwards anywhere would cut the liquid's edge.
public class PixelBoundsTests
{
    [Theory]
    // bounds (x0 y0 x1 y1)   from      to          expected
    [InlineData("10 20 30 40", "135 240", "540 960", "40 80 120 160")]   // the liquid's quarter picture up to the screen
    [InlineData("1 1 2 2", "3 3", "10 10", "3 3 7 7")]                   // sizes that do not divide: outwards both ways
    [InlineData("5 5 9 9", "540 960", "135 240", "1 1 3 3")]             // down a size: outwards still
    [InlineData("0 0 135 240", "135 240", "540 960", "0 0 540 960")]     // the whole picture stays whole
    public void ScaledBoundsCoverTheSamePartOfTheBiggerOrSmallerPicture(string bounds, string from, string to, string expected)
    {
        int[] f = Ints(from), t = Ints(to);
        Assert.Equal(Bounds(expected), Bounds(bounds).Scale(f[0], f[1], t[0], t[1]));
    }

    [Theory]
    [InlineData("-3 -2 10 300", "0 0 10 240")]   // cut to the picture
    [InlineData("140 10 150 20", "0 0 0 0")]      // wholly outside: nothing
    [InlineData("20 10 20 30", "0 0 0 0")]        // no width: nothing
    public void ClippedBoundsLieInsideThePicture(string bounds, string expected)
    {
        PixelBounds clipped = Bounds(bounds).Clip(135, 240);
        Assert.Equal(Bounds(expected), clipped);
        Assert.Equal(Bounds(expected).IsEmpty, clipped.IsEmpty);
    }

    [Fact]
    public void NothingAddsNothingAndGrowsToNothing()
    {
        var drop = new PixelBounds(4, 5, 8, 9);
        Assert.Equal(drop, PixelBounds.Empty.Union(drop));
        Assert.Equal(drop, drop.Union(PixelBounds.Empty));
        Assert.Equal(new PixelBounds(2, 3, 12, 14), drop.Union(new PixelBounds(2, 3, 12, 14)).Union(drop));
        Assert.True(PixelBounds.Empty.Grow(3).IsEmpty);
        Assert.True(PixelBounds.Empty.Scale(135, 240, 540, 960).IsEmpty);
    }

    [Fact]
    public void AroundAPointRoundsOutwards() =>
        Assert.Equal(new PixelBounds(7, 18, 13, 24), PixelBounds.Around(10.4f, 20.6f, 2.5f));

    private static int[] Ints(string s) => s.Split(' ').Select(int.Parse).ToArray();

    private static PixelBounds Bounds(string s)
    {
        int[] v = Ints(s);
        return new PixelBounds(v[0], v[1], v[2], v[3]);
    }
}
