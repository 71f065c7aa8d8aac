using System.Numerics;
using Raylib_cs;
using Sendero.Platform.Rendering;
using Sendero.Platform.Services;

namespace Sendero.Desktop.Window;

/// <summary>
/// The window itself: opened hidden, placed (where the player left it, else as large as the screen it opens
/// on allows, see <see cref="WindowPlacement"/>), given its minimum size and the game's icon, then shown.
/// F11 and Alt+Enter switch it between a window and the whole screen; the picture letterboxes either way.
/// Its place and state go back into the preferences when it closes.
/// </summary>
internal sealed class DesktopWindow
{
    private readonly Preferences _preferences;
    private readonly Log _log;
    private ScreenRect _windowed;

    private DesktopWindow(Preferences preferences, Log log)
    {
        _preferences = preferences;
        _log = log;
    }

    public bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Opens the window; null when the window library could not.</summary>
    public static DesktopWindow? Open(string title, Preferences preferences, ArtSprite? icon, Log log)
    {
        // No multisampling: the picture is drawn into a texture and shown as one quad, so the window's samples would
        // smooth nothing and only cost memory and a fill of the window every frame.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(RenderSystem.DesignWidth, RenderSystem.DesignHeight, title);
        if (!Raylib.IsWindowReady()) return null;

        var window = new DesktopWindow(preferences, log);
        SavedWindow? saved = preferences.Window;
        ScreenRect place = WindowPlacement.Choose(WorkAreaFor(saved), saved);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        window._windowed = place;
        if (icon is not null) SetIcon(icon);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (saved is { Fullscreen: true }) window.ToggleFullscreen();
        log.Info($"Window: {place.Width} x {place.Height} at ({place.X}, {place.Y}){(window.Fullscreen ? ", full screen" : "")}.");
        return window;
    }

    /// <summary>Between the whole screen and the window it was.</summary>
    public void ToggleFullscreen()
    {
        if (!Fullscreen) _windowed = Current();
        Raylib.ToggleBorderlessWindowed();
        if (!Fullscreen)
        {
            // Back to the window the player had, wherever the window library put it.
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
            Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
        }
        Remember();
    }

    /// <summary>Keeps the window's place and state for the next start.</summary>
    public void Remember()
    {
        ScreenRect r = Fullscreen ? _windowed : Current();
        _preferences.Window = new SavedWindow(r.X, r.Y, r.Width, r.Height, Fullscreen);
        _preferences.Save(_log);
    }

    private static ScreenRect Current()
    {
        Vector2 at = Raylib.GetWindowPosition();
        return new ScreenRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    // The work area of the monitor the window opens on: the one under the remembered window's middle, else
    // the one the window library chose. The desktop's work area narrows it where it keeps panels.
    private static ScreenRect WorkAreaFor(SavedWindow? saved)
    {
        int monitor = Raylib.GetCurrentMonitor();
        if (saved is SavedWindow s)
        {
            int cx = s.X + s.Width / 2, cy = s.Y + s.Height / 2;
            for (int m = 0; m < Raylib.GetMonitorCount(); m++)
                if (MonitorRect(m).Contains(cx, cy)) { monitor = m; break; }
        }
        ScreenRect screen = MonitorRect(monitor);
        if (OperatingSystem.IsLinux() && X11Display.WorkArea() is ScreenRect desk)
        {
            int x = Math.Max(screen.X, desk.X), y = Math.Max(screen.Y, desk.Y);
            int right = Math.Min(screen.Right, desk.Right), bottom = Math.Min(screen.Bottom, desk.Bottom);
            if (right - x >= WindowPlacement.MinWidth && bottom - y >= WindowPlacement.MinHeight)
                return new ScreenRect(x, y, right - x, bottom - y);
        }
        return screen;
    }

    private static ScreenRect MonitorRect(int monitor)
    {
        Vector2 at = Raylib.GetMonitorPosition(monitor);
        return new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    // The game's own emblem, drawn from its art.
    private static unsafe void SetIcon(ArtSprite sprite)
    {
        const int Side = 128;
        float pixelsPerUnit = Side / MathF.Max(sprite.Size.X, sprite.Size.Y);
        RasterizedArt art = ArtRasterizer.Rasterize(sprite, pixelsPerUnit);
        fixed (byte* pixels = art.Pixels)
        {
            var image = new Image { Data = pixels, Width = art.Width, Height = art.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
