namespace Sendero.Platform.Rendering;

/// <summary>The part of a back end that draws one camera's view of the world into a texture.</summary>
public interface IWorldPainter
{
    /// <summary>Draws what <paramref name="camera"/> sees into <paramref name="target"/>. A fresh target holds
    /// nothing worth keeping and must be cleared even when the camera does not clear.</summary>
    void PaintCamera(Camera camera, RenderTexture target, bool freshTarget);
}
