namespace Sendero.Platform.Input;

/// <summary>
/// The window's pointer as it arrives. The host pushes what it sees each time it looks (many times a frame);
/// the engine reads once a frame. A press or a release is never lost between two frames: each waits in line
/// and is handed out in a frame of its own, at the place it happened, so a click shorter than a frame goes down
/// on what was under it and comes up the frame after. Moves in between only move the pointer.
/// </summary>
public sealed class PointerEventQueue : IPointerSource
{
    /// <summary>Presses and releases kept waiting at most. While the line is full the button keeps the state the
    /// line ends in, so what comes out always alternates press, release.</summary>
    public const int Capacity = 32;

    private readonly Queue<PointerSample> _waiting = new(Capacity);
    private PointerSample _live;
    private PointerSample _afterWaiting;

    /// <summary>Presses and releases not yet read.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>What the host sees now: the position, the button and whether the pointer is over the window.</summary>
    public void Push(PointerSample sample)
    {
        _live = sample;
        bool held = _afterWaiting.ButtonHeld;
        if (sample.ButtonHeld != held && _waiting.Count < Capacity)
        {
            _waiting.Enqueue(sample);
            held = sample.ButtonHeld;
        }
        // Whatever the button did, the pointer is where it is now; the button stays as the line leaves it.
        _afterWaiting = sample with { ButtonHeld = held };
    }

    public PointerSample Read() => _waiting.Count > 0 ? _waiting.Dequeue() : _afterWaiting;

    /// <summary>Forgets what waits: those presses were aimed at a picture that is gone.</summary>
    public void DiscardPending()
    {
        _waiting.Clear();
        _afterWaiting = _live;
    }
}
