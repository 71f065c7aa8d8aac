/*
 * Sorts recorded blits; a four-tap one is FourTap with or without a material.
 */
namespace Sendero.Platform.Rendering;

public enum BlitKind { Plain, Material, FourTap }
