namespace Sendero.Platform.Input;

/// <summary>Where the pointer comes from: the mouse or touch screen, or a script in headless runs.</summary>
public interface IPointerSource
{
    PointerSample Read();
}
