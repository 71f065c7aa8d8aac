namespace Sendero.Platform.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The art at its own size times the entity's scale.</summary>
    Simple,

    /// <summary>Stretched to <see cref="Sprite.Size"/>, keeping the art's slice borders unstretched.</summary>
    Sliced,

    /// <summary>The art repeated to fill <see cref="Sprite.Size"/>, from the top-left (a partial
    /// tile falls at the right and bottom, so a ground strip keeps its grass edge).</summary>
    Tiled,
}
