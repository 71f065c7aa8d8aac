using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Liquids;

/// <summary>
/// The liquid pass, on the camera that sees only the drops. After that camera has drawn, its picture is
/// shrunk to a quarter of the size, blurred so that neighbouring soft drops run together, and drawn through
/// the cut-out material over the picture of the background camera, which renders into a texture of its own
/// while the pass is on. Overlapping drops thus read as one surface with a clean edge.
/// Views chain: a second view whose background camera is the first one's camera gets the first one's
/// output (background plus the first liquid) as its background.
/// </summary>
[RequiresComponent(typeof(Camera))]
public class MetaballCameraEffect : Behaviour, IPostRenderPass
{
    private const int BackgroundDepthBits = 16;

    /// <summary>Blur passes after the down-sample.</summary>
    public int iterations = 3;

    /// <summary>How much farther apart the taps of each blur pass are than the last one's, in pixels.</summary>
    public float blurSpread = 0.6f;

    /// <summary>The blur material's shader: it averages the four taps of a four-tap blit.</summary>
    [ContentReference(ContentKind.Shader)]
    public string blurShader = "";

    /// <summary>Draws the blurred liquid over the background: what passes its cut-out, in its colours.</summary>
    [Required]
    public Material? cutOutMaterial;

    /// <summary>The camera that renders everything but this view's liquid.</summary>
    [Required]
    public Camera? bgCamera;

    private RenderTexture? bgTargetTexture;
    private RenderTexture? buffer;
    private RenderTexture? buffer2;

    private Camera? _camera;
    private RenderTexture? _bgCameraTargetBefore;

    public Camera? SourceCamera => _camera;

    /// <summary>The blur material shared by every view of the game, made on first use.</summary>
    protected Material material => SharedBlur.Material ??= new Material(blurShader) { Name = "MetaballCameraEffect blur" };

    /// <summary>The background texture while the pass is on; null when the screen had no size or the pass is off.</summary>
    internal RenderTexture? BackgroundTexture => bgTargetTexture;

    protected override void OnCreate()
    {
        _camera = GetOwnComponent<Camera>();
        WarnIfMissing(bgCamera, "background camera (bgCamera)");
    }

    protected override void OnEnabled()
    {
        Engine.Rendering.AddPostRenderPass(this);
        TakeLiquidLayersFromBackground();
        IRenderTargets targets = Engine.Rendering.Targets;
        if (bgCamera is null || targets.ScreenWidth <= 0 || targets.ScreenHeight <= 0) return;
        bgTargetTexture = targets.Create(targets.ScreenWidth, targets.ScreenHeight, BackgroundDepthBits);
        _bgCameraTargetBefore = bgCamera.TargetTexture;
        bgCamera.TargetTexture = bgTargetTexture;
    }

    protected override void OnDisabled()
    {
        Engine.Rendering.RemovePostRenderPass(this);
        SharedBlur.Material = null;
        GiveBackgroundBack();
    }

    protected override void OnFirstFrame()
    {
        string? reason = FirstFailedCheck(Engine.Rendering.Targets);
        if (reason is null) return;
        Log.Warning($"MetaballCameraEffect on '{Entity.Path}': switched off, {reason}; the liquid is drawn as plain drops.");
        Enabled = false;
    }

    // In this order, stopping at the first that fails.
    private string? FirstFailedCheck(IRenderTargets targets)
    {
        if (!targets.SupportsImagePasses) return "image passes are not supported";
        if (string.IsNullOrEmpty(blurShader)) return "no blur shader is set";
        if (!targets.SupportsShader(material.Shader)) return $"the blur shader \"{material.Shader}\" is not supported";
        if (cutOutMaterial is null) return "no cut-out material is set";
        if (!targets.SupportsShader(cutOutMaterial.Shader)) return $"the cut-out shader \"{cutOutMaterial.Shader}\" is not supported";
        return null;
    }

    /// <summary>The pass shrinks the liquid to a quarter first, so a picture drawn at a quarter serves as well.</summary>
    public int SourceDivisor => 4;

    public void RenderImage(IRenderTargets targets, RenderTexture source, RenderTexture destination)
    {
        if (cutOutMaterial is null) return;
        buffer = buffer2 = null;
        // Drawn at a quarter already (the targets could), the picture is the down-sampled liquid itself.
        bool drawnSmall = source.Width * 4 <= destination.Width && source.Height * 4 <= destination.Height;
        // A quarter in each direction, remainder dropped; a source under 4 pixels still gets one.
        int w = drawnSmall ? source.Width : Math.Max(1, source.Width / 4);
        int h = drawnSmall ? source.Height : Math.Max(1, source.Height / 4);
        if (!drawnSmall)
        {
            buffer = targets.GetTemporary(w, h);
            DownSample4x(source, buffer);
        }
        RenderTexture blurred = buffer ?? source;
        for (int i = 0; i < iterations; i++)
        {
            buffer2 = targets.GetTemporary(w, h);
            FourTapCone(blurred, buffer2, i);
            if (buffer is not null) targets.ReleaseTemporary(buffer);
            buffer = buffer2;
            blurred = buffer;
        }
        if (bgTargetTexture is { IsDestroyed: false }) targets.Blit(bgTargetTexture, destination);
        targets.Blit(blurred, destination, cutOutMaterial);
        if (buffer is not null) targets.ReleaseTemporary(buffer);
        buffer = null;
        buffer2 = null;
    }

    /// <summary>One blur pass: four taps at ±(0.5 + blurSpread × iteration) pixels on both axes.</summary>
    public void FourTapCone(RenderTexture source, RenderTexture dest, int iteration)
    {
        float o = 0.5f + blurSpread * iteration;
        Engine.Rendering.Targets.BlitFourTap(source, dest, material,
            new Vector2(-o, -o), new Vector2(-o, o), new Vector2(o, o), new Vector2(o, -o));
    }

    private void DownSample4x(RenderTexture source, RenderTexture dest)
    {
        Engine.Rendering.Targets.BlitFourTap(source, dest, material,
            new Vector2(-1, -1), new Vector2(-1, 1), new Vector2(1, 1), new Vector2(1, -1));
    }

    // The cameras behind this view (its background camera, that camera's own background if it is a view
    // too, and so on) stop drawing this view's layers: the view draws them, with the pass or, if the pass is
    // off, as plain drops. A view that draws every layer takes nothing.
    private void TakeLiquidLayersFromBackground()
    {
        if (_camera is null || _camera.CullingMask == -1) return;
        int mine = _camera.CullingMask;
        Camera? behind = bgCamera;
        for (int hops = 0; behind is not null && behind != _camera && hops < 8; hops++)
        {
            behind.CullingMask &= ~mine;
            behind = behind.Entity.GetComponent<MetaballCameraEffect>()?.bgCamera;
        }
    }

    private BlurMaterialSlot SharedBlur => Engine.RunState<BlurMaterialSlot>();

    // Shared by every view of one game; made from the first one's blurShader when needed and dropped whenever
    // any view is switched off. Nothing in the game saves materials, so it needs no mark to keep it out of a save.
    private sealed class BlurMaterialSlot
    {
        public Material? Material;
    }

    // With the pass off nobody shows the background texture, so the background camera must draw where it
    // drew before; but a chained view's own camera draws into the next view's background, and then this
    // view's background belongs there too, under the plain drops.
    private void GiveBackgroundBack()
    {
        if (bgTargetTexture is null) return;
        if (bgCamera is not null && bgCamera.TargetTexture == bgTargetTexture)
        {
            RenderTexture? downstream = _camera?.TargetTexture;
            bgCamera.TargetTexture = downstream is { IsDestroyed: false } ? downstream : _bgCameraTargetBefore;
        }
        Engine.Rendering.Targets.Destroy(bgTargetTexture);
        bgTargetTexture = null;
        _bgCameraTargetBefore = null;
    }
}
