using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Scenes;

namespace Sendero.Platform.UI;

/// <summary>A filled rectangle of the UI, optionally showing art, in a colour.</summary>
public sealed class UiImage : Component, IColourable
{
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>A hidden image is not drawn but keeps its place and its children.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Art drawn stretched into the rect (its slice borders kept); empty for a plain rectangle.</summary>
    [ContentReference(ContentKind.Art)]
    public string Art { get; set; } = "";

    /// <summary>Corner radius of the plain rectangle, in design pixels.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Outline of the plain rectangle; none when the width is 0.</summary>
    public Rgba OutlineColor { get; set; } = Rgba.Black;
    public float OutlineWidth { get; set; }

    /// <summary>Keep the art's own proportions inside the rect instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The pointer over this image, while it is shown, does not reach what lies below (the world or other widgets).</summary>
    public bool BlocksPointer { get; set; }
}
