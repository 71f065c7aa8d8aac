using System.Numerics;
using Raylib_cs;
using Sendero.Platform;
using Sendero.Platform.Rendering;
using Sendero.Platform.Services;

namespace Sendero.Desktop.Rendering;

/// <summary>Stand-in until the real renderer lands: fills the design frame, letterboxed, and draws nothing else.</summary>
public sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    private const float DesignWidth = 540f, DesignHeight = 960f;

    public RaylibRenderer(string scenesRoot, Log log) { }

    public void DrawFrame(Engine engine)
    {
        (float scale, Vector2 offset) = Fit();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawRectangleGradientV((int)offset.X, (int)offset.Y, (int)(DesignWidth * scale), (int)(DesignHeight * scale),
            new Color(41, 97, 140, 255), new Color(20, 40, 60, 255));
        Raylib.EndDrawing();
    }

    public Vector2 WindowToDesign(Vector2 windowPixel)
    {
        (float scale, Vector2 offset) = Fit();
        return (windowPixel - offset) / scale;
    }

    public bool SaveScreenshot(string path)
    {
        Image image = Raylib.LoadImageFromScreen();
        bool saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return saved;
    }

    public void Dispose() { }

    private static (float Scale, Vector2 Offset) Fit()
    {
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float scale = MathF.Max(MathF.Min(w / DesignWidth, h / DesignHeight), 1e-3f);
        return (scale, new Vector2((w - DesignWidth * scale) / 2, (h - DesignHeight * scale) / 2));
    }
}
