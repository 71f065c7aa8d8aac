using System.Numerics;

namespace Sendero.Platform.Input;

/// <summary>The pointer as a back end reads it this frame: a position in design pixels (y down) and the primary button.</summary>
public readonly record struct PointerSample(Vector2 ScreenPosition, bool ButtonHeld, bool Present = true);
