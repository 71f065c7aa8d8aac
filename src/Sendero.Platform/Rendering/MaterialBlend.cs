namespace Sendero.Platform.Rendering;

/// <summary>How a blit through a material meets what is already in the destination.</summary>
public enum MaterialBlend
{
    /// <summary>Drawn over the destination by the alpha the shader writes.</summary>
    Alpha,

    /// <summary>Replaces the destination.</summary>
    Replace,
}
