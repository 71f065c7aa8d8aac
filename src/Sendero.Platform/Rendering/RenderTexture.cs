namespace Sendero.Platform.Rendering;

/// <summary>A picture that can be drawn into and read from. The handle belongs to the render targets that made it.</summary>
public sealed class RenderTexture
{
    internal RenderTexture(int width, int height, int depthBits, int handle, bool temporary)
    {
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Handle = handle;
        IsTemporary = temporary;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Bits of the depth buffer; 0 for none.</summary>
    public int DepthBits { get; }

    /// <summary>The back end's own number for it.</summary>
    public int Handle { get; }

    /// <summary>Taken from the pool of temporary textures; given back rather than destroyed.</summary>
    public bool IsTemporary { get; }

    /// <summary>A temporary texture currently taken from the pool.</summary>
    public bool InUse { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    internal long LastUsedFrame;

    public override string ToString() => $"{Width}x{Height}{(IsTemporary ? " temporary" : "")}#{Handle}";
}
