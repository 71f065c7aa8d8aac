/*
 * Lists vertical text placements; Top is zero, so reordering would change the default.
 */
namespace Sendero.Platform.UI;

public enum TextVerticalAlign { Top, Middle, Bottom }
