namespace Sendero.Platform.Input;

/// <summary>Where the pointer comes from: the mouse or touch screen, or a script in headless runs.</summary>
public interface IPointerSource
{
    /// <summary>The pointer for this frame; read once a frame.</summary>
    PointerSample Read();

    /// <summary>A new scene is on: presses still waiting from before it are dropped (a source that keeps
    /// none has nothing to do).</summary>
    void DiscardPending() { }
}
