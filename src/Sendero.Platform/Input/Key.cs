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
}
