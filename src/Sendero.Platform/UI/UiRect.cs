// UI coordinates are design pixels with y DOWN, origin at the top-left of the 540 x 960 design screen,
// the same as the pointer. A widget's rect is placed like this:
//   anchor point = parent rect's top-left + Anchor * parent size   (Anchor (0,0) top-left, (1,1) bottom-right)
//   pivot point  = anchor point + entity LocalPosition             (so +y moves a widget down)
//   rect         = Size placed so that its Pivot fraction sits on the pivot point
// Scales multiply down the tree: a widget's size and its children's offsets are scaled by the product of
// LocalScale from the canvas down. An entity in the tree without a UiRect has its parent's rect, moved by
// its LocalPosition. UI ignores rotation.
using System.Numerics;
using Sendero.Platform.Entities;

namespace Sendero.Platform.UI;

/// <summary>The size and placement of a widget inside its parent's rect.</summary>
public sealed class UiRect : Component
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Size in design pixels.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Point of the parent rect the offset is measured from, as a fraction (y down).</summary>
    public Vector2 Anchor { get; set; } = Centre;

    /// <summary>Point of this rect that lands on the anchor point plus offset, as a fraction (y down).</summary>
    public Vector2 Pivot { get; set; } = Centre;

    /// <summary>When true the rect fills the parent rect (minus <see cref="Inset"/>), ignoring Size, Anchor and Pivot.</summary>
    public bool Stretch { get; set; }

    /// <summary>Margin kept from each edge of the parent when stretched, in design pixels.</summary>
    public float Inset { get; set; }

    /// <summary>The rect worked out by the last layout; design pixels, y down.</summary>
    public DesignRect ScreenRect { get; internal set; }
}
