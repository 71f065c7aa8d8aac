namespace Sendero.Platform.Input;

/// <summary>
/// The keyboard for this frame. <see cref="Update"/> reads the source once a frame; between updates every
/// question gets the same answer, so two behaviours asking about the same key agree.
/// </summary>
public sealed class KeyboardInput
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _wasDown = new bool[KeyCount];

    public KeyboardInput(IKeySource? source = null) => Source = source;

    public IKeySource? Source { get; set; }

    /// <summary>Reads every key; call once at the start of a frame's input phase.</summary>
    public void Update()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            _wasDown[i] = _down[i];
            _down[i] = Source?.IsDown((Key)i) ?? false;
        }
    }

    /// <summary>The key went down this frame.</summary>
    public bool WasPressed(Key key) => Valid(key) && _down[(int)key] && !_wasDown[(int)key];

    /// <summary>The key went up this frame.</summary>
    public bool WasReleased(Key key) => Valid(key) && !_down[(int)key] && _wasDown[(int)key];

    public bool IsDown(Key key) => Valid(key) && _down[(int)key];

    private static bool Valid(Key key) => (uint)key < (uint)KeyCount;
}
