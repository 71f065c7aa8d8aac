namespace Sendero.Platform.Input;

/// <summary>An arrow key's way across the screen.</summary>
public enum FocusDirection
{
    Left,
    Right,
    Up,
    Down,
}
