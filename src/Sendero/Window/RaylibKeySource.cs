/*
 * Maps each game key to raylib's keyboard state as of its latest poll, keeping none itself, so a
 * tap that ends between polls goes unseen.
 */
using Raylib_cs;
using Sendero.Platform.Input;

namespace Sendero.Desktop.Window;

/// <summary>The window's keyboard.</summary>
public sealed class RaylibKeySource : IKeySource
{
    /// <summary>
    /// Either Enter key counts, even with Alt held; a key without an arm reads as not pressed.
    /// </summary>
    public bool IsDown(Key key) => key switch
    {
        Key.Escape => Raylib.IsKeyDown(KeyboardKey.Escape),
        Key.M => Raylib.IsKeyDown(KeyboardKey.M),
        Key.Space => Raylib.IsKeyDown(KeyboardKey.Space),
        Key.Enter => Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter),
        Key.R => Raylib.IsKeyDown(KeyboardKey.R),
        Key.Left => Raylib.IsKeyDown(KeyboardKey.Left),
        Key.Right => Raylib.IsKeyDown(KeyboardKey.Right),
        _ => false,
    };
}
