using System.Numerics;

namespace Sendero.Platform.Input;

/// <summary>The pointer as a back end reads it this frame: a position in design pixels (y down) and the primary button.</summary>
public readonly record struct PointerSample(Vector2 ScreenPosition, bool ButtonHeld, bool Present = true);

public interface IPointerSource
{
    PointerSample Read();
}

/// <summary>Primary button and pointer position for this frame (mouse or touch).</summary>
public sealed class PointerInput
{
    private readonly Engine _engine;
    private bool _wasHeld;

    internal PointerInput(Engine engine) => _engine = engine;

    public IPointerSource? Source { get; set; }

    public bool ButtonDown { get; private set; }
    public bool ButtonUp { get; private set; }
    public bool ButtonHeld { get; private set; }
    public Vector2 ScreenPosition { get; private set; }

    internal void ReadSource()
    {
        PointerSample s = Source?.Read() ?? default;
        ScreenPosition = s.ScreenPosition;
        ButtonHeld = s.ButtonHeld;
        ButtonDown = s.ButtonHeld && !_wasHeld;
        ButtonUp = !s.ButtonHeld && _wasHeld;
        _wasHeld = s.ButtonHeld;
    }

    /// <summary>Pointer phase: UI first, otherwise the topmost collider under the pointer.</summary>
    internal void Dispatch() => ReadSource();
}
