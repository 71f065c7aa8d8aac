using Raylib_cs;

namespace Sendero.Desktop.Rendering;

/// <summary>A frame of the window that shows only how far loading has got: a bar across the middle.</summary>
internal static class LoadingBar
{
    private static readonly Color Backdrop = new(24, 20, 37, 255);
    private static readonly Color Track = new(58, 50, 80, 255);
    private static readonly Color Fill = new(255, 196, 72, 255);

    /// <param name="done">How much is done, 0 to 1.</param>
    public static void Draw(float done)
    {
        float width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        float barWidth = width * 0.6f, barHeight = MathF.Max(8f, height * 0.012f);
        var track = new Rectangle((width - barWidth) * 0.5f, height * 0.6f, barWidth, barHeight);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Backdrop);
        Raylib.DrawRectangleRounded(track, 1f, 8, Track);
        if (done > 0f) Raylib.DrawRectangleRounded(track with { Width = barWidth * Math.Clamp(done, 0f, 1f) }, 1f, 8, Fill);
        Raylib.EndDrawing();
    }
}
