namespace Sendero.Platform.Input;

/// <summary>
/// Whether the game's window has the player's attention. The host reports it; headless runs always have it.
/// A window that never had the focus (a desktop without a window manager may give none) never loses it.
/// </summary>
public sealed class WindowFocus
{
    private bool _reported = true;
    private bool _everFocused;

    public bool HasFocus { get; private set; } = true;

    /// <summary>The window lost the focus since the last frame.</summary>
    public bool LostThisFrame { get; private set; }

    /// <summary>The host's word, at any time; the engine takes the latest at the start of a frame's input.</summary>
    public void Report(bool focused) => _reported = focused;

    internal void Update()
    {
        if (_reported) _everFocused = true;
        bool now = _reported || !_everFocused;
        LostThisFrame = HasFocus && !now;
        HasFocus = now;
    }
}
