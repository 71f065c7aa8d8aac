using System.Numerics;

namespace Sendero.Platform.Rendering;

/// <summary>
/// Render textures and blits. A plain blit and a four-tap blit replace the destination; a blit through a
/// material blends over it as the material's <see cref="Material.Blend"/> says.
/// </summary>
public interface IRenderTargets
{
    /// <summary>The picture that is shown: the design resolution.</summary>
    RenderTexture Screen { get; }

    int ScreenWidth { get; }
    int ScreenHeight { get; }

    bool SupportsImagePasses { get; }

    /// <summary>Whether a camera drawn straight into a smaller texture looks as it would shrunk from its full-size
    /// picture, so a pass that shrinks its source can be given it small (<see cref="IPostRenderPass.SourceDivisor"/>).
    /// False unless the targets say so.</summary>
    bool CanDrawCamerasSmall => false;

    bool SupportsShader(string shaderName);

    /// <summary>A texture that lives until destroyed.</summary>
    RenderTexture Create(int width, int height, int depthBits = 0);

    void Destroy(RenderTexture texture);

    /// <summary>A texture of that size with no depth buffer from the pool; give it back in the same frame.</summary>
    RenderTexture GetTemporary(int width, int height);

    void ReleaseTemporary(RenderTexture texture);

    /// <summary>Copies source over destination, scaled to fit, through the material when one is given.</summary>
    void Blit(RenderTexture source, RenderTexture destination, Material? material = null);

    /// <summary>Draws source into destination through a shader that gets, for each output pixel, four samples
    /// of the source at these offsets (in source pixels) from the pixel's source position. With no material
    /// the four samples are averaged.</summary>
    void BlitFourTap(RenderTexture source, RenderTexture destination, Material? material,
        Vector2 offset0, Vector2 offset1, Vector2 offset2, Vector2 offset3);

    /// <summary>Called by the render system at the start of each frame's drawing.</summary>
    void BeginFrame();
}
