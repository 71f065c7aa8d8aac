using Sendero.Desktop.Window;
using Sendero.Platform.Services;

namespace Sendero.Tests.Desktop;

public class WindowPlacementTests
{
    [Theory]
    // work area (x y w h)          expected window (x y w h)
    [InlineData("0 0 1366 768", "478 40 409 728")]       // the laptop: the whole window on screen
    [InlineData("0 0 1920 1080", "667 40 585 1040")]
    [InlineData("0 27 1920 1053", "675 67 569 1013")]    // a top panel: the work area, not the screen
    [InlineData("1920 0 2560 1440", "2806 40 787 1400")] // a second monitor to the right
    [InlineData("0 0 800 600", "242 40 315 560")]
    [InlineData("0 0 1024 1920", "8 84 1008 1792")]      // a narrow portrait screen: the width is what limits
    [InlineData("0 0 640 400", "185 0 270 480")]         // smaller than the minimum: the minimum
    public void WithNothingRememberedTheLargestPortraitWindowFitsTheWorkArea(string area, string expected)
    {
        ScreenRect r = WindowPlacement.Choose(Rect(area), saved: null);
        Assert.Equal(Rect(expected), r);
        Assert.InRange(r.Width * 16.0 / (r.Height * 9.0), 0.99, 1.01);
    }

    [Theory]
    [InlineData("100 30 400 600", "100 30 400 600")]     // as it was left
    [InlineData("1100 400 500 700", "866 68 500 700")]   // partly off the screen: moved onto it
    [InlineData("200 100 500 900", "200 40 500 728")]    // taller than the screen: as tall as it allows
    [InlineData("1300 700 500 900", "478 40 409 728")]   // barely on the screen: the largest window instead
    [InlineData("100 80 120 100", "100 80 270 480")]      // below the minimum: the minimum
    [InlineData("3000 2000 500 900", "478 40 409 728")]   // on a monitor that is gone: the largest window again
    public void ARememberedWindowIsKeptWhereItStillShows(string saved, string expected)
    {
        ScreenRect s = Rect(saved);
        var remembered = new SavedWindow(s.X, s.Y, s.Width, s.Height, Fullscreen: false);
        Assert.Equal(Rect(expected), WindowPlacement.Choose(Rect("0 0 1366 768"), remembered));
    }

    private static ScreenRect Rect(string xywh)
    {
        int[] v = xywh.Split(' ').Select(int.Parse).ToArray();
        return new ScreenRect(v[0], v[1], v[2], v[3]);
    }
}
