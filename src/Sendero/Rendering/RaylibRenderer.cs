using System.Numerics;
using Raylib_cs;
using Sendero.Platform;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Platform.Input;

namespace Sendero.Desktop.Rendering;

/// <summary>
/// The desktop renderer. Everything is drawn into one picture at the design resolution (540 x 960):
/// the cameras in depth order with their post-render passes, then the UI and the keyboard's focus ring
/// (texts larger when the player asked for it); the picture is then shown in
/// the window as large as fits, with black bars. Plugged into the engine it hands over its render
/// targets, the art it loaded and the sorting layers.
/// </summary>
public sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    private readonly ArtLibrary _artLibrary;
    private readonly SortingLayerTable _sortingLayers;
    private readonly ShaderSet _shaders;
    private readonly RaylibRenderTargets _targets;
    private readonly ArtTextureSet _art;
    private readonly FontSet _fonts;
    private readonly WorldPainter _world;
    private readonly UiPainter _ui;
    private bool _hasFrame;
    private bool _disposed;

    /// <summary>Call after the window is open: makes the art's textures (from the art cache in
    /// <paramref name="artCacheFolder"/> when it holds them, else rasterised, behind a loading bar when asked) and
    /// loads the fonts and shaders.</summary>
    public RaylibRenderer(GameContent content, Log log, string? artCacheFolder = null, bool loadingBar = false)
    {
        string scenesRoot = content.Root;
        _artLibrary = content.Art;
        _sortingLayers = content.SortingLayers;
        _shaders = new ShaderSet(Path.Combine(scenesRoot, "shaders"), log);
        _targets = new RaylibRenderTargets(RenderSystem.DesignWidth, RenderSystem.DesignHeight, _shaders);
        _art = new ArtTextureSet(_artLibrary, log, artCacheFolder, loadingBar);
        _fonts = new FontSet(Path.Combine(scenesRoot, "fonts"), log);
        _world = new WorldPainter(_targets, _art);
        _targets.DrawNotedWith(_world);
        _ui = new UiPainter(_art, _fonts);
    }

    void IRenderBackend.Attach(RenderSystem system)
    {
        system.Targets = _targets;
        system.Art = _artLibrary;
        system.SortingLayers = _sortingLayers;
    }

    /// <summary>When set, each phase of drawing is timed into it (benchmarks; it slows the frame down).</summary>
    public DrawPhaseTimings? Timings
    {
        get => _targets.Timings;
        set => _targets.Timings = value;
    }

    public void DrawFrame(Engine engine)
    {
        if (_disposed) return;
        _targets.Timings?.Mark("the frame before drawing");
        RenderSystem rendering = engine.Rendering;
        // A window of the picture's own size shows it as it is: drawn straight into the window, it needs no copy.
        bool intoWindow = !KeepsPicture && WindowIsPictureSize() && !ReadsScreen(rendering);
        _targets.ScreenIsWindow = intoWindow;
        RenderTexture2D screen = _targets.Native(_targets.Screen);
        if (intoWindow) Raylib.ClearBackground(Color.Black);

        if (rendering.Cameras.Count == 0)
        {
            Raylib.BeginTextureMode(screen);
            Raylib.ClearBackground(new Color(24, 20, 37, 255));
            Raylib.EndTextureMode();
        }
        _world.Begin(engine);
        rendering.RenderWorld(_world);

        Raylib.BeginTextureMode(screen);
        BlendModes.BeginOver();
        _ui.TextScale = engine.Services.Preferences.LargeText ? UiPainter.LargeTextScale : 1f;
        _ui.Draw(rendering.Ui);
        if (engine.Focus.TryGetRing(out FocusRing ring)) FocusRingPainter.Draw(ring, Raylib.GetTime());
        BlendModes.End();
        Raylib.EndTextureMode();
        _targets.Timings?.Mark("UI");

        if (!intoWindow)
        {
            Present(screen);
            _targets.Timings?.Mark("the picture into the window");
        }
        _targets.ScreenIsWindow = false;
        _hasFrame = !intoWindow;
    }

    /// <summary>Keep each frame's picture in a texture of its own, for <see cref="SaveScreenshot"/>; otherwise a
    /// window of the picture's size is drawn into directly and the picture is not kept.</summary>
    public bool KeepsPicture { get; set; }

    private static bool WindowIsPictureSize() =>
        Raylib.GetScreenWidth() == RenderSystem.DesignWidth && Raylib.GetScreenHeight() == RenderSystem.DesignHeight &&
        Raylib.GetRenderWidth() == RenderSystem.DesignWidth && Raylib.GetRenderHeight() == RenderSystem.DesignHeight;

    // A pass with no camera starts from a copy of the screen.
    private static bool ReadsScreen(RenderSystem rendering)
    {
        IReadOnlyList<IPostRenderPass> passes = rendering.PostRenderPasses;
        for (int i = 0; i < passes.Count; i++)
            if (passes[i].SourceCamera is null) return true;
        return false;
    }

    private void Present(RenderTexture2D screen)
    {
        Raylib.ClearBackground(Color.Black);
        (Vector2 offset, float scale) = Letterbox();
        Raylib.DrawTexturePro(screen.Texture,
            new Rectangle(0, 0, RenderSystem.DesignWidth, -RenderSystem.DesignHeight),
            new Rectangle(offset.X, offset.Y, RenderSystem.DesignWidth * scale, RenderSystem.DesignHeight * scale),
            Vector2.Zero, 0, Color.White);
    }

    /// <summary>A window pixel (mouse or touch) as a design pixel; points on the black bars fall outside 0..540 x 0..960.</summary>
    public Vector2 WindowToDesign(Vector2 windowPixel)
    {
        (Vector2 offset, float scale) = Letterbox();
        return (windowPixel - offset) / scale;
    }

    private static (Vector2 Offset, float Scale) Letterbox()
    {
        float w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        float scale = MathF.Min(w / RenderSystem.DesignWidth, h / RenderSystem.DesignHeight);
        var offset = new Vector2((w - RenderSystem.DesignWidth * scale) * 0.5f, (h - RenderSystem.DesignHeight * scale) * 0.5f);
        return (offset, scale);
    }

    /// <summary>Writes the last drawn frame (540 x 960) as a PNG; false when there is none (or it was drawn straight
    /// into the window, see <see cref="KeepsPicture"/>) or it could not be written.</summary>
    public bool SaveScreenshot(string path)
    {
        if (!_hasFrame || _disposed) return false;
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        Image image = Raylib.LoadImageFromTexture(_targets.Native(_targets.Screen).Texture);
        Raylib.ImageFlipVertical(ref image);
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _ui.Dispose();
        _fonts.Dispose();
        _art.Dispose();
        _targets.Dispose();
        _shaders.Dispose();
    }
}
