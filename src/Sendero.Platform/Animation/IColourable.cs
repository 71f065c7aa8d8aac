using Sendero.Platform.Mathematics;

namespace Sendero.Platform.Animation;

/// <summary>Something drawn in a colour that clips may tint, fade, show and hide (sprites, UI images).</summary>
public interface IColourable
{
    Rgba Color { get; set; }
    bool Visible { get; set; }
}
