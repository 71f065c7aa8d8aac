namespace Sendero.Platform.Rendering;

/// <summary>
/// An image pass run after the world is drawn and before the UI. A pass bound to a camera gets that camera's
/// picture as its source (the camera draws into a temporary texture instead of its target) and writes into
/// what the camera would have drawn into. A pass with no camera gets a copy of the whole world picture.
/// A pass that is a component only runs while it is live.
/// </summary>
public interface IPostRenderPass
{
    Camera? SourceCamera { get; }

    void RenderImage(IRenderTargets targets, RenderTexture source, RenderTexture destination);
}
