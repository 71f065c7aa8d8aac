using System.Numerics;

namespace Sendero.Platform.Rendering;

/// <summary>
/// Render targets with no pixels: they keep the bookkeeping only (textures made, taken and given back,
/// blits done this frame), so image passes run and can be checked without a graphics device.
/// </summary>
public sealed class HeadlessRenderTargets : RenderTargetsBase
{
    private readonly List<BlitRecord> _blits = new();
    private readonly List<int> _live = new();
    private int _nextHandle = 1;

    public HeadlessRenderTargets(int screenWidth = RenderSystem.DesignWidth, int screenHeight = RenderSystem.DesignHeight)
    {
        Screen = Wrap(screenWidth, screenHeight, 0, 0);
    }

    public override RenderTexture Screen { get; }

    public bool ImagePassesSupported { get; set; } = true;
    public override bool SupportsImagePasses => ImagePassesSupported;

    /// <summary>Whether to offer passes their camera's picture small; off, so the blits recorded are the ones a
    /// pass makes from a full-size picture.</summary>
    public bool CamerasDrawnSmall { get; set; }
    public override bool CanDrawCamerasSmall => CamerasDrawnSmall;

    /// <summary>Shader names to answer "not supported" for; every other name is supported.</summary>
    public HashSet<string> UnsupportedShaders { get; } = new(StringComparer.Ordinal);

    public override bool SupportsShader(string shaderName) => !UnsupportedShaders.Contains(shaderName);

    /// <summary>Blits done since the start of the current frame.</summary>
    public IReadOnlyList<BlitRecord> Blits => _blits;

    /// <summary>Native textures alive now, temporary ones in the pool included.</summary>
    public int LiveTextureCount => _live.Count;

    public override void BeginFrame()
    {
        base.BeginFrame();
        _blits.Clear();
    }

    protected override int CreateNative(int width, int height, int depthBits)
    {
        int handle = _nextHandle++;
        _live.Add(handle);
        return handle;
    }

    protected override void DestroyNative(int handle) => _live.Remove(handle);

    protected override void BlitCore(RenderTexture source, RenderTexture destination, Material? material) =>
        _blits.Add(new BlitRecord(material is null ? BlitKind.Plain : BlitKind.Material, source, destination, material));

    protected override void BlitFourTapCore(RenderTexture source, RenderTexture destination, Material? material,
        Vector2 offset0, Vector2 offset1, Vector2 offset2, Vector2 offset3) =>
        _blits.Add(new BlitRecord(BlitKind.FourTap, source, destination, material, offset0, offset1, offset2, offset3));
}
