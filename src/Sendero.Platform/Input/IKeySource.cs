namespace Sendero.Platform.Input;

/// <summary>Where key states come from: the window's keyboard, or nothing in headless runs.</summary>
public interface IKeySource
{
    bool IsDown(Key key);
}
