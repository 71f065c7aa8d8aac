using System.Numerics;

namespace Sendero.Platform.Rendering;

/// <summary>One blit as the headless targets saw it.</summary>
public readonly record struct BlitRecord(
    BlitKind Kind,
    RenderTexture Source,
    RenderTexture Destination,
    Material? Material,
    Vector2 Offset0 = default,
    Vector2 Offset1 = default,
    Vector2 Offset2 = default,
    Vector2 Offset3 = default);
