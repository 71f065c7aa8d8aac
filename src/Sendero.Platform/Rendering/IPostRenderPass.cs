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

    /// <summary>
    /// How many times smaller, in each direction, than its destination the pass can take its camera's picture.
    /// A pass that begins by shrinking its source asks for it that small: where the targets can draw a camera
    /// straight at a smaller size (<see cref="IRenderTargets.CanDrawCamerasSmall"/>), the picture comes drawn at
    /// that size (the destination's size divided, remainder dropped) and the pass skips its own shrinking.
    /// 1, the default, is the picture at full size.
    /// </summary>
    int SourceDivisor => 1;

    void RenderImage(IRenderTargets targets, RenderTexture source, RenderTexture destination);
}
