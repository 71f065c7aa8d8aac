/*
 * Selects which geometry fields of an art shape apply, Points for polygons and lines.
 */
namespace Sendero.Platform.Rendering;

public enum ArtShapeKind { Box, Circle, Ellipse, Polygon, Line }
