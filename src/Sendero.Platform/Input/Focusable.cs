using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.UI;

namespace Sendero.Platform.Input;

/// <summary>One thing the keyboard can focus now: a button of the UI or a <see cref="FocusTarget"/> of the
/// world, with the design-pixel box its ring goes round, the point a press clicks and its row in reading order.</summary>
public readonly record struct Focusable(Component Owner, DesignRect Rect, Vector2 Aim, int Row = 0)
{
    public Button? Button => Owner as Button;
}
