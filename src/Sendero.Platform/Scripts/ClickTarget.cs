namespace Sendero.Platform.Scripts;

/// <summary>What a scripted click aims at.</summary>
public enum ClickTarget
{
    /// <summary>A point in world units.</summary>
    World,

    /// <summary>A point in design pixels, y down (the UI's space).</summary>
    Screen,

    /// <summary>The world position of the first active entity of a name, looked up when the click happens.</summary>
    Entity,
}
