using System.Numerics;

namespace Sendero.Platform.Rendering;

/// <summary>A point of a trail: where the entity was and when (game seconds).</summary>
public readonly record struct TrailPoint(Vector2 Position, double Time);
