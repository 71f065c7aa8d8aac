/*
 * Lists horizontal text placements; Left is zero, so an unset value means Left.
 */
namespace Sendero.Platform.UI;

public enum TextAlign { Left, Center, Right }
