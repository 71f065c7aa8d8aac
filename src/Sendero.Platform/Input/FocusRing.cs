using System.Numerics;

namespace Sendero.Platform.Input;

/// <summary>The box the keyboard's focus ring goes round, in design pixels: its middle, its size and how far
/// it is turned (degrees, clockwise on the screen), so a pin lying askew gets a ring that lies with it.</summary>
public readonly record struct FocusRing(Vector2 Centre, Vector2 Size, float Rotation = 0f);
