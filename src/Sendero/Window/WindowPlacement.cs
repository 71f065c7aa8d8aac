using Sendero.Platform.Rendering;
using Sendero.Platform.Services;

namespace Sendero.Desktop.Window;

/// <summary>A rectangle of screen pixels.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public int OverlapArea(ScreenRect o)
    {
        int w = Math.Min(Right, o.Right) - Math.Max(X, o.X), h = Math.Min(Bottom, o.Bottom) - Math.Max(Y, o.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;
}

/// <summary>
/// Where the window opens: where the player left it, when that still lies on the screen, else the largest
/// portrait window of the game's shape that fits the work area, in its middle. Sizes are of the window's
/// inside; room is kept above it for the title bar the desktop adds.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The smallest window: half the design size, where the game still reads.</summary>
    public const int MinWidth = RenderSystem.DesignWidth / 2;
    public const int MinHeight = RenderSystem.DesignHeight / 2;

    /// <summary>Height left free for the title bar and a little air, width for the frame.</summary>
    public const int TitleAllowance = 40;
    public const int SideAllowance = 16;

    /// <summary>A remembered window is used again only if this much of it shows on the work area.</summary>
    public const int MinimumVisible = 96;

    public static ScreenRect Choose(ScreenRect workArea, SavedWindow? saved)
    {
        if (saved is SavedWindow s)
        {
            var rect = new ScreenRect(s.X, s.Y, s.Width, s.Height);
            if (rect.OverlapArea(workArea) >= MinimumVisible * MinimumVisible) return Fit(rect, workArea);
        }
        return Largest(workArea);
    }

    /// <summary>The largest 9:16 window inside the work area, centred; never below the minimum size.</summary>
    public static ScreenRect Largest(ScreenRect workArea)
    {
        int height = workArea.Height - TitleAllowance;
        int width = height * RenderSystem.DesignWidth / RenderSystem.DesignHeight;
        int roomWide = workArea.Width - SideAllowance;
        if (width > roomWide)
        {
            width = roomWide;
            height = width * RenderSystem.DesignHeight / RenderSystem.DesignWidth;
        }
        width = Math.Max(width, MinWidth);
        height = Math.Max(height, MinHeight);
        int x = workArea.X + (workArea.Width - width) / 2;
        int y = workArea.Y + TitleAllowance + (workArea.Height - TitleAllowance - height) / 2;
        return new ScreenRect(x, Math.Max(workArea.Y, y), width, height);
    }

    // A remembered window, no smaller than the minimum and no larger than the work area, moved inside it.
    private static ScreenRect Fit(ScreenRect r, ScreenRect area)
    {
        int width = Math.Clamp(r.Width, MinWidth, Math.Max(MinWidth, area.Width - SideAllowance));
        int height = Math.Clamp(r.Height, MinHeight, Math.Max(MinHeight, area.Height - TitleAllowance));
        int x = Math.Clamp(r.X, area.X, Math.Max(area.X, area.Right - width));
        int y = Math.Clamp(r.Y, area.Y, Math.Max(area.Y, area.Bottom - height));
        return new ScreenRect(x, y, width, height);
    }
}
