using System.Numerics;
using Raylib_cs;
using Sendero.Platform.Input;

namespace Sendero.Desktop.Window;

/// <summary>
/// Looks at the window's mouse, touch and keys many times a frame. The window library keeps only the state at
/// its latest look, so a click that goes down and up between two looks would be gone; so the host spends the
/// rest of each frame here, looking about every millisecond, and where the X server's raw button events can
/// be had (<see cref="X11RawButtons"/>) the button's presses and releases come from those, so none is lost
/// even while a slow frame draws. Every look goes into the pointer's queue, and every key pressed since the
/// last frame stays pressed for the engine's next read of the keyboard, however short. F11 and Alt+Enter are
/// the window's own keys: they ask for full screen and reach nothing else.
/// </summary>
internal sealed class InputPump : IKeySource, IDisposable
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly Func<Vector2, Vector2> _windowToDesign;
    private readonly X11RawButtons? _rawButtons;
    private readonly bool[] _pressedSinceRead = new bool[KeyCount];
    private bool _rawHeld;

    public InputPump(Func<Vector2, Vector2> windowToDesign, X11RawButtons? rawButtons)
    {
        _windowToDesign = windowToDesign;
        _rawButtons = rawButtons;
    }

    public PointerEventQueue Pointer { get; } = new();

    /// <summary>F11 or Alt+Enter was pressed since the last frame.</summary>
    public bool FullscreenAsked { get; private set; }

    /// <summary>Takes in what the window library saw at its latest poll.</summary>
    public void Look()
    {
        // The library queues the keys pressed since its last poll, so even a tap too short to be held shows.
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) Pressed((KeyboardKey)key);

        Vector2 mouse = _windowToDesign(Raylib.GetMousePosition());
        bool present = Raylib.IsCursorOnScreen();
        if (_rawButtons is not null)
        {
            // Each press and release in the order made, where the pointer is now (it moves little in a millisecond).
            while (_rawButtons.TryTake(out bool pressed))
            {
                _rawHeld = pressed;
                Pointer.Push(new PointerSample(mouse, pressed, present));
            }
            Pointer.Push(new PointerSample(mouse, _rawHeld, present));
        }
        else if (Raylib.GetTouchPointCount() > 0)
            Pointer.Push(new PointerSample(_windowToDesign(Raylib.GetTouchPosition(0)), true, true));
        else
            Pointer.Push(new PointerSample(mouse, Raylib.IsMouseButtonDown(MouseButton.Left), present));
    }

    /// <summary>Polls and looks until the clock reaches <paramref name="until"/> (seconds of the library's
    /// clock), or the window is closed.</summary>
    public void WaitUntil(double until)
    {
        while (!Raylib.WindowShouldClose())
        {
            double left = until - Raylib.GetTime();
            if (left <= 0) return;
            if (left > 0.0015) Thread.Sleep(1);
            else Thread.Yield();
            Raylib.PollInputEvents();
            Look();
        }
    }

    /// <summary>The engine has read this frame's keys: presses start over.</summary>
    public void FrameRead()
    {
        Array.Clear(_pressedSinceRead);
        FullscreenAsked = false;
    }

    public void Dispose() => _rawButtons?.Dispose();

    public bool IsDown(Key key)
    {
        if ((uint)key >= (uint)KeyCount) return false;
        return _pressedSinceRead[(int)key] || Held(key);
    }

    private static bool AltHeld => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    private void Pressed(KeyboardKey key)
    {
        if (key == KeyboardKey.F11 || (IsEnter(key) && AltHeld))
        {
            FullscreenAsked = true;
            return;
        }
        if (Ours(key) is Key k) _pressedSinceRead[(int)k] = true;
    }

    private static bool IsEnter(KeyboardKey key) => key is KeyboardKey.Enter or KeyboardKey.KpEnter;

    private static Key? Ours(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.M => Key.M,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.R => Key.R,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.N => Key.N,
        _ => null,
    };

    private static bool Held(Key key) => key switch
    {
        Key.Escape => Raylib.IsKeyDown(KeyboardKey.Escape),
        Key.M => Raylib.IsKeyDown(KeyboardKey.M),
        Key.Space => Raylib.IsKeyDown(KeyboardKey.Space),
        // Alt+Enter is the window's; the game does not see that Enter.
        Key.Enter => (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter)) && !AltHeld,
        Key.R => Raylib.IsKeyDown(KeyboardKey.R),
        Key.Left => Raylib.IsKeyDown(KeyboardKey.Left),
        Key.Right => Raylib.IsKeyDown(KeyboardKey.Right),
        Key.Up => Raylib.IsKeyDown(KeyboardKey.Up),
        Key.Down => Raylib.IsKeyDown(KeyboardKey.Down),
        Key.Tab => Raylib.IsKeyDown(KeyboardKey.Tab),
        Key.Shift => Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift),
        Key.N => Raylib.IsKeyDown(KeyboardKey.N),
        _ => false,
    };
}
