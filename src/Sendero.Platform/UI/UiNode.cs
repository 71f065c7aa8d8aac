using Sendero.Platform.Entities;

namespace Sendero.Platform.UI;

/// <summary>One laid-out UI entity in draw order: its rect and the widgets it carries (live ones only).</summary>
public readonly record struct UiNode(
    Entity Entity,
    DesignRect Rect,
    System.Numerics.Vector2 Scale,
    UiImage? Image,
    UiText? Text,
    Button? Button,
    Canvas Canvas);
