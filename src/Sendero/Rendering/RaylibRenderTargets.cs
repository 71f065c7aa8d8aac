using System.Numerics;
using Raylib_cs;
using Sendero.Platform.Rendering;
using Material = Sendero.Platform.Rendering.Material;
using RenderTexture = Sendero.Platform.Rendering.RenderTexture;

namespace Sendero.Desktop.Rendering;

/// <summary>
/// Render textures as raylib RenderTextures; blits as full-texture quads through a shader.
/// A camera's picture into a texture other than the screen is not drawn at once but noted, and drawn when the
/// texture is first read. A picture that is then only copied whole into a texture of the same size (the
/// background of the liquid pass, copied onto the screen) is drawn straight into that texture instead, which
/// saves the copy and leaves the picture noted, in case anything reads it later.
/// </summary>
internal sealed class RaylibRenderTargets : RenderTargetsBase, IDisposable
{
    private readonly List<RenderTexture2D?> _native = new();
    // By texture handle: the camera pictures noted for it, the first of them one that clears the texture.
    private readonly List<List<(Camera Camera, bool Fresh)>> _noted = new();
    private WorldPainter? _painter;
    private readonly ShaderSet _shaders;
    private readonly bool _imagePasses;

    public RaylibRenderTargets(int screenWidth, int screenHeight, ShaderSet shaders)
    {
        _shaders = shaders;
        RenderTexture2D screen = Raylib.LoadRenderTexture(screenWidth, screenHeight);
        Raylib.SetTextureFilter(screen.Texture, TextureFilter.Bilinear);
        _native.Add(screen);
        Screen = Wrap(screenWidth, screenHeight, 24, 0);
        // Passes need drawing into textures and GLSL 330 shaders.
        _imagePasses = Raylib.IsRenderTextureValid(screen) && Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;
    }

    public override RenderTexture Screen { get; }

    public override bool SupportsImagePasses => _imagePasses;

    // Sprites are mipmapped and filtered, so a camera drawn straight into a small texture is its picture shrunk.
    public override bool CanDrawCamerasSmall => true;

    public override bool SupportsShader(string shaderName) => _shaders.Supports(shaderName);

    public RenderTexture2D Native(RenderTexture texture) =>
        _native[texture.Handle] ?? throw new InvalidOperationException($"Texture {texture} has no native texture.");

    /// <summary>The painter that draws noted pictures when they are needed.</summary>
    public void DrawNotedWith(WorldPainter painter) => _painter = painter;

    /// <summary>Notes a camera's picture into a texture instead of drawing it; false when it must be drawn now
    /// (into the screen, or over a texture whose content is already drawn).</summary>
    public bool Defer(Camera camera, RenderTexture target, bool fresh)
    {
        if (target == Screen || _painter is null) return false;
        List<(Camera, bool)> noted = Noted(target.Handle);
        if (camera.ClearBackground || fresh) noted.Clear();
        else if (noted.Count == 0) return false;
        noted.Add((camera, fresh));
        return true;
    }

    private List<(Camera Camera, bool Fresh)> Noted(int handle)
    {
        while (_noted.Count <= handle) _noted.Add(new List<(Camera, bool)>(2));
        return _noted[handle];
    }

    private bool HasNoted(RenderTexture texture) => texture.Handle < _noted.Count && _noted[texture.Handle].Count > 0;

    // Draws the texture's noted pictures into a texture (itself, or one a whole copy of it would fill).
    private void DrawNoted(RenderTexture texture, RenderTexture into)
    {
        List<(Camera Camera, bool Fresh)> noted = _noted[texture.Handle];
        for (int i = 0; i < noted.Count; i++) _painter!.PaintNow(noted[i].Camera, into, noted[i].Fresh);
    }

    private void MakeReady(RenderTexture texture)
    {
        if (!HasNoted(texture)) return;
        DrawNoted(texture, texture);
        _noted[texture.Handle].Clear();
    }

    private void Forget(int handle)
    {
        if (handle < _noted.Count) _noted[handle].Clear();
    }

    protected override int CreateNative(int width, int height, int depthBits)
    {
        // raylib gives every render texture a depth buffer; asking for none costs nothing extra.
        RenderTexture2D rt = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        for (int i = 1; i < _native.Count; i++)
        {
            if (_native[i] is not null) continue;
            _native[i] = rt;
            return i;
        }
        _native.Add(rt);
        return _native.Count - 1;
    }

    protected override void DestroyNative(int handle)
    {
        Forget(handle);
        if (_native[handle] is RenderTexture2D rt) Raylib.UnloadRenderTexture(rt);
        _native[handle] = null;
    }

    protected override void BlitCore(RenderTexture source, RenderTexture destination, Material? material)
    {
        Shader? shader = material is null ? null : _shaders.Get(material.Shader);
        bool replace = material is null || material.Blend == MaterialBlend.Replace;
        Draw(source, destination, shader, material, replace, taps: false, default, default, default, default);
    }

    protected override void BlitFourTapCore(RenderTexture source, RenderTexture destination, Material? material,
        Vector2 offset0, Vector2 offset1, Vector2 offset2, Vector2 offset3)
    {
        string name = material is null || material.Shader.Length == 0 ? ShaderSet.FourTapAverage : material.Shader;
        Draw(source, destination, _shaders.Get(name), material, replace: true, taps: true, offset0, offset1, offset2, offset3);
    }

    private void Draw(RenderTexture source, RenderTexture destination, Shader? shader, Material? material, bool replace,
        bool taps, Vector2 o0, Vector2 o1, Vector2 o2, Vector2 o3)
    {
        if (replace && shader is null && !taps && HasNoted(source) && source.Width == destination.Width && source.Height == destination.Height)
        {
            // A whole copy of a picture not drawn yet: draw the picture there instead.
            Forget(destination.Handle);
            DrawNoted(source, destination);
            return;
        }
        MakeReady(source);
        if (replace) Forget(destination.Handle);
        else MakeReady(destination);
        RenderTexture2D src = Native(source), dst = Native(destination);
        Raylib.BeginTextureMode(dst);
        if (replace) BlendModes.BeginReplace(); else BlendModes.BeginOver();
        if (shader is Shader s)
        {
            Raylib.BeginShaderMode(s);
            if (material is not null) _shaders.Apply(s, material);
            if (taps) _shaders.ApplyTaps(s, new Vector2(1f / source.Width, 1f / source.Height), o0, o1, o2, o3);
        }
        // Render textures are stored upside down: a negative source height draws them upright.
        Raylib.DrawTexturePro(src.Texture, new Rectangle(0, 0, source.Width, -source.Height),
            new Rectangle(0, 0, destination.Width, destination.Height), Vector2.Zero, 0f, Color.White);
        if (shader is not null) Raylib.EndShaderMode();
        BlendModes.End();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        FreePool();
        for (int i = 0; i < _native.Count; i++)
            if (_native[i] is RenderTexture2D rt) Raylib.UnloadRenderTexture(rt);
        _native.Clear();
    }
}
