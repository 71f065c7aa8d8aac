using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;

namespace Sendero.Platform.UI;

/// <summary>A line or block of text in the UI, laid out inside its rect. Lines break at '\n' only.</summary>
public sealed class UiText : Component
{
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
