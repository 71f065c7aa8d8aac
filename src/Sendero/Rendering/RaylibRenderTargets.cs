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
/// saves the copy and leaves the picture noted, in case anything reads it later. A texture's GPU storage is made
/// only when something is first drawn into it (so a background texture that is never drawn into costs nothing),
/// with no depth buffer: nothing is drawn in depth.
/// </summary>
internal sealed class RaylibRenderTargets : RenderTargetsBase, IDisposable
{
    // By texture handle (0 is the screen); a free slot is reused by the next texture made.
    private readonly List<Slot> _slots = new();
    private WorldPainter? _painter;
    private readonly ShaderSet _shaders;
    private readonly bool _imagePasses;
    private RenderTexture2D _windowScreen;

    public RaylibRenderTargets(int screenWidth, int screenHeight, ShaderSet shaders)
    {
        _shaders = shaders;
        _slots.Add(new Slot(screenWidth, screenHeight));
        Screen = Wrap(screenWidth, screenHeight, 0, 0);
        // Passes need drawing into textures and GLSL 330 shaders.
        RenderTexture2D screen = Native(Screen);
        _imagePasses = screen.Id > 0 && screen.Texture.Id > 0 && Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;
    }

    public override RenderTexture Screen { get; }

    /// <summary>Set while a benchmark times the drawing's phases.</summary>
    public DrawPhaseTimings? Timings { get; set; }

    public override bool SupportsImagePasses => _imagePasses;

    // Sprites are mipmapped and filtered, so a camera drawn straight into a small texture is its picture shrunk.
    public override bool CanDrawCamerasSmall => true;

    public override bool SupportsShader(string shaderName) => _shaders.Supports(shaderName);

    /// <summary>While set, the screen is the window's own picture (the default framebuffer) rather than a texture:
    /// for frames where the window shows the picture at its own size and nothing reads the screen back.</summary>
    public bool ScreenIsWindow { get; set; }

    /// <summary>The raylib texture, made now if nothing has been drawn into it yet.</summary>
    public RenderTexture2D Native(RenderTexture texture)
    {
        if (ScreenIsWindow && texture == Screen)
        {
            if (_windowScreen.Texture.Width != texture.Width || _windowScreen.Texture.Height != texture.Height)
                // Framebuffer 0 is the window's; raylib binds it and sizes the viewport from the texture's size.
                _windowScreen = new RenderTexture2D { Id = 0, Texture = new Texture2D { Width = texture.Width, Height = texture.Height } };
            return _windowScreen;
        }
        Slot slot = _slots[texture.Handle];
        if (slot.Free) throw new InvalidOperationException($"Texture {texture} has no native texture.");
        return slot.Made ??= Make(slot.Width, slot.Height);
    }

    private static unsafe RenderTexture2D Make(int width, int height)
    {
        // Whatever is batched belongs to the framebuffer bound now: drawn before another is bound to be made.
        Rlgl.DrawRenderBatchActive();
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(rt.Id, rt.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(rt.Id)) rt.Id = 0;
        Rlgl.DisableFramebuffer();
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    /// <summary>The painter that draws noted pictures when they are needed.</summary>
    public void DrawNotedWith(WorldPainter painter) => _painter = painter;

    /// <summary>Notes a camera's picture into a texture instead of drawing it; false when it must be drawn now
    /// (into the screen, or over a texture whose content is already drawn).</summary>
    public bool Defer(Camera camera, RenderTexture target, bool fresh)
    {
        if (target == Screen || _painter is null) return false;
        List<(Camera, bool)> noted = _slots[target.Handle].Noted;
        if (camera.ClearBackground || fresh) noted.Clear();
        else if (noted.Count == 0) return false;
        noted.Add((camera, fresh));
        return true;
    }

    private bool HasNoted(RenderTexture texture) => _slots[texture.Handle].Noted.Count > 0;

    // Draws the texture's noted pictures into a texture (itself, or one a whole copy of it would fill).
    private void DrawNoted(RenderTexture texture, RenderTexture into)
    {
        List<(Camera Camera, bool Fresh)> noted = _slots[texture.Handle].Noted;
        for (int i = 0; i < noted.Count; i++) _painter!.PaintNow(noted[i].Camera, into, noted[i].Fresh);
    }

    private void MakeReady(RenderTexture texture)
    {
        if (!HasNoted(texture)) return;
        DrawNoted(texture, texture);
        _slots[texture.Handle].Noted.Clear();
    }

    private void Forget(int handle) => _slots[handle].Noted.Clear();

    protected override int CreateNative(int width, int height, int depthBits)
    {
        for (int i = 1; i < _slots.Count; i++)
        {
            if (!_slots[i].Free) continue;
            _slots[i].Reuse(width, height);
            return i;
        }
        _slots.Add(new Slot(width, height));
        return _slots.Count - 1;
    }

    protected override void DestroyNative(int handle)
    {
        Slot slot = _slots[handle];
        if (slot.Made is RenderTexture2D rt) Raylib.UnloadRenderTexture(rt);
        slot.Release();
    }

    /// <summary>Where the texture's picture may hold something other than full transparency.</summary>
    public PixelBounds DrawnIn(RenderTexture texture) => _slots[texture.Handle].Drawn;

    /// <summary>Says where a picture just drawn into the texture may hold something.</summary>
    public void NoteDrawn(RenderTexture texture, PixelBounds drawn) =>
        _slots[texture.Handle].Drawn = drawn.Clip(texture.Width, texture.Height);

    protected override void BlitCore(RenderTexture source, RenderTexture destination, Material? material)
    {
        string name = material?.Shader ?? "";
        Shader? shader = material is null ? null : _shaders.Get(name);
        bool replace = material is null || material.Blend == MaterialBlend.Replace;
        Draw(source, destination, shader, _shaders.KeepsTransparency(name), material, replace, taps: false, default, default, default, default);
    }

    protected override void BlitFourTapCore(RenderTexture source, RenderTexture destination, Material? material,
        Vector2 offset0, Vector2 offset1, Vector2 offset2, Vector2 offset3)
    {
        string name = material is null || material.Shader.Length == 0 ? ShaderSet.FourTapAverage : material.Shader;
        Draw(source, destination, _shaders.Get(name), _shaders.KeepsTransparency(name), material, replace: true, taps: true, offset0, offset1, offset2, offset3);
    }

    // How far from a pixel's own place a blit may read: its taps, with bilinear filtering a pixel beyond each.
    private static int Reach(bool taps, Vector2 o0, Vector2 o1, Vector2 o2, Vector2 o3)
    {
        if (!taps) return 1;
        float far = MathF.Max(MathF.Max(Far(o0), Far(o1)), MathF.Max(Far(o2), Far(o3)));
        return (int)MathF.Floor(far) + 1;

        static float Far(Vector2 o) => MathF.Max(MathF.Abs(o.X), MathF.Abs(o.Y));
    }

    private void Draw(RenderTexture source, RenderTexture destination, Shader? shader, bool keepsTransparency, Material? material,
        bool replace, bool taps, Vector2 o0, Vector2 o1, Vector2 o2, Vector2 o3)
    {
        if (replace && shader is null && !taps && HasNoted(source) && source.Width == destination.Width && source.Height == destination.Height)
        {
            // A whole copy of a picture not drawn yet: draw the picture there instead.
            Forget(destination.Handle);
            DrawNoted(source, destination);
            return;
        }
        if (ScreenIsWindow && source == Screen) throw new InvalidOperationException("The screen is the window's picture this frame and cannot be read.");
        MakeReady(source);
        if (replace) Forget(destination.Handle);
        else MakeReady(destination);
        // Where the source is fully transparent, a shader that keeps transparency writes transparency: a blit over
        // the destination need not draw there, and what it leaves in a texture is known.
        PixelBounds reached = keepsTransparency
            ? _slots[source.Handle].Drawn.Grow(Reach(taps, o0, o1, o2, o3))
                .Scale(source.Width, source.Height, destination.Width, destination.Height).Grow(1).Clip(destination.Width, destination.Height)
            : PixelBounds.Whole(destination.Width, destination.Height);
        if (!replace && reached.IsEmpty) return;
        // Drawn over, the quad covers only what the source can reach; replacing, the whole texture.
        PixelBounds quad = replace ? PixelBounds.Whole(destination.Width, destination.Height) : reached;
        Slot into = _slots[destination.Handle];
        into.Drawn = replace ? reached : into.Drawn.Union(reached);
        RenderTexture2D src = Native(source), dst = Native(destination);
        Raylib.BeginTextureMode(dst);
        if (replace) BlendModes.BeginReplace(); else BlendModes.BeginOver();
        if (shader is Shader s)
        {
            Raylib.BeginShaderMode(s);
            if (material is not null) _shaders.Apply(s, material);
            if (taps) _shaders.ApplyTaps(s, new Vector2(1f / source.Width, 1f / source.Height), o0, o1, o2, o3);
        }
        // The quad's part of the source, unrounded so that each pixel reads where a whole-texture quad would have.
        float kx = source.Width / (float)destination.Width, ky = source.Height / (float)destination.Height;
        float sx = quad.X0 * kx, sy = quad.Y0 * ky, sw = quad.Width * kx, sh = quad.Height * ky;
        // Render textures are stored upside down: a negative source height draws them upright.
        Raylib.DrawTexturePro(src.Texture, new Rectangle(sx, source.Height - sy - sh, sw, -sh),
            new Rectangle(quad.X0, quad.Y0, quad.Width, quad.Height), Vector2.Zero, 0f, Color.White);
        if (shader is not null) Raylib.EndShaderMode();
        BlendModes.End();
        Raylib.EndTextureMode();
        Timings?.Mark($"blit {Describe(source)} to {Describe(destination)}{(material is null ? "" : ", " + (material.Name ?? material.Shader))}");
    }

    /// <summary>A texture as a timed phase names it.</summary>
    internal string Describe(RenderTexture texture) => texture == Screen ? "the screen" : $"{texture.Width}x{texture.Height}";

    public void Dispose()
    {
        FreePool();
        for (int i = 0; i < _slots.Count; i++)
            if (_slots[i].Made is RenderTexture2D rt) Raylib.UnloadRenderTexture(rt);
        _slots.Clear();
    }

    /// <summary>One texture: its size, its raylib texture once made, and the camera pictures noted for it (the
    /// first of them one that clears it).</summary>
    private sealed class Slot(int width, int height)
    {
        public int Width = width, Height = height;
        public RenderTexture2D? Made;
        public bool Free;
        public readonly List<(Camera Camera, bool Fresh)> Noted = new(2);
        public PixelBounds Drawn = PixelBounds.Whole(width, height);

        public void Reuse(int width, int height)
        {
            Width = width;
            Height = height;
            Free = false;
            Drawn = PixelBounds.Whole(width, height);
        }

        public void Release()
        {
            Made = null;
            Free = true;
            Noted.Clear();
        }
    }
}
