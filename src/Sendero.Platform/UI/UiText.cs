using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;

namespace Sendero.Platform.UI;

/// <summary>A line or block of text in the UI, laid out inside its rect. Lines break at '\n' only.</summary>
public sealed class UiText : Component
{
    /// <summary>From one line to the next, in font sizes: n lines stand (n - 1) × this × FontSize + FontSize tall.</summary>
    public const float LineSpacing = 1.18f;

    /// <summary>The height of a block of that many lines, in design pixels.</summary>
    public float BlockHeight(int lines) => lines <= 0 ? 0 : FontSize * (LineSpacing * (lines - 1) + 1);

    public string Text { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Height of a line in design pixels.</summary>
    public float FontSize { get; set; } = 32f;

    public bool Bold { get; set; } = true;

    public TextAlign Align { get; set; } = TextAlign.Center;
    public TextVerticalAlign VerticalAlign { get; set; } = TextVerticalAlign.Middle;

    /// <summary>An outline around each letter; none when the width is 0.</summary>
    public Rgba OutlineColor { get; set; } = Rgba.Black;
    public float OutlineWidth { get; set; }

    /// <summary>A copy of the text drawn behind it at this offset (design pixels, y down); none when zero.</summary>
    public Rgba ShadowColor { get; set; } = new(0, 0, 0, 0.35f);
    public Vector2 ShadowOffset { get; set; }
}
