namespace Sendero.Platform.Input;

/// <summary>The keys the game listens to.</summary>
public enum Key
{
    Escape,
    M,
    Space,
    Enter,
    R,
    Left,
    Right,
    Up,
    Down,
    Tab,
    /// <summary>Either shift key; with Tab it goes backwards.</summary>
    Shift,
    N,
}
