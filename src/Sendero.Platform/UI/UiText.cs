using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;

namespace Sendero.Platform.UI;

/// <summary>A line or block of text in the UI.</summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.White;
}
