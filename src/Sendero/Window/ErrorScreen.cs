using System.Numerics;
using Raylib_cs;
using Sendero.Platform;
using Sendero.Platform.UI;

namespace Sendero.Desktop.Window;

/// <summary>
/// What the window shows when the game cannot: broken content every scene needs, or a menu that will not load
/// (the menu is where the game explains failures, so it cannot explain its own). Drawn by the program itself
/// with raylib's built-in font, since the game's fonts and art may be what is broken. Once shown it stays until
/// the window closes.
/// </summary>
internal sealed class ErrorScreen
{
    private const int Margin = 24;
    private const int TitleSize = 30;
    private const int TextSize = 20;
    private const int LineGap = 6;
    private const string Hint = "Close the window to quit. Every error is in the log.";

    private static readonly Color Background = new(28, 20, 48, 255);
    private static readonly Color TitleColour = new(255, 214, 102, 255);
    private static readonly Color TextColour = new(236, 232, 246, 255);
    private static readonly Color HintColour = new(160, 150, 190, 255);

    private readonly List<string> _errors = new();
    private string _title = "";

    /// <param name="contentFaults">The content's faults; any of them shows the screen from the first frame.</param>
    public ErrorScreen(IReadOnlyList<string> contentFaults)
    {
        if (contentFaults.Count == 0) return;
        _title = "The game's content is broken";
        _errors.AddRange(contentFaults);
    }

    /// <summary>True once there is something to show instead of the game; the game is no longer stepped.</summary>
    public bool Shown => _errors.Count > 0;

    /// <summary>Takes up the engine's account when no scene could be loaded.</summary>
    public void Watch(Engine engine)
    {
        if (Shown || engine.NoSceneError is not string error) return;
        _title = "The menu could not be loaded";
        _errors.AddRange(error.Split('\n'));
    }

    /// <summary>A PNG of the window showing the screen (drawn once more, so the picture is read before the
    /// buffers swap).</summary>
    public bool SaveScreenshot(string path)
    {
        Raylib.BeginDrawing();
        Draw();
        Rlgl.DrawRenderBatchActive();  // the text waits in raylib's batch until the frame ends
        Image image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        bool saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return saved;
    }

    /// <summary>Draws the screen over the whole window, between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        if (!Shown) return;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Font font = Raylib.GetFontDefault();
        Raylib.ClearBackground(Background);

        float y = Margin;
        Raylib.DrawTextEx(font, _title, new Vector2(Margin, y), TitleSize, TitleSize / 10f, TitleColour);
        y += TitleSize + 2 * LineGap;

        float charWidth = Raylib.MeasureTextEx(font, "abcdefghijklmnopqrstuvwxyz", TextSize, TextSize / 10f).X / 26f;
        int columns = Math.Max(10, (int)((width - 2 * Margin) / charWidth));
        int lineHeight = TextSize + LineGap;
        List<string> hint = ErrorSummary.Wrap(Hint, columns);
        int maxLines = Math.Max(1, (int)((height - y - Margin - (hint.Count + 1) * lineHeight) / lineHeight));
        foreach (string line in ErrorSummary.Fit(_errors, columns, maxLines).Split('\n'))
        {
            Raylib.DrawTextEx(font, line, new Vector2(Margin, y), TextSize, TextSize / 10f, TextColour);
            y += lineHeight;
        }
        y = height - Margin - hint.Count * lineHeight;
        foreach (string line in hint)
        {
            Raylib.DrawTextEx(font, line, new Vector2(Margin, y), TextSize, TextSize / 10f, HintColour);
            y += lineHeight;
        }
    }
}
