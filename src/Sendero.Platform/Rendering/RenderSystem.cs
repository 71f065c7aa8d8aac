using Sendero.Platform.Entities;
using Sendero.Platform.UI;

namespace Sendero.Platform.Rendering;

/// <summary>
/// Keeps what is drawn: the live sprites in draw order, the cameras in depth order, the trails, the
/// post-render passes and the UI. The draw list is re-sorted only after a sprite joined, left or changed
/// its sorting layer or order. Which sorting layers each camera draws is worked out again only after a
/// camera joined, left or changed its depth or sorting layers. The back end reads these lists; with no
/// back end the frame still runs the cameras' post-render passes against the headless targets, so the
/// passes work in tests.
/// </summary>
public sealed class RenderSystem
{
    /// <summary>The design resolution: portrait, in design pixels.</summary>
    public const int DesignWidth = 540;
    public const int DesignHeight = 960;

    private readonly Engine _engine;
    private readonly List<Sprite> _sprites = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<IPostRenderPass> _passes = new();
    private readonly HashSet<string> _unknownLayersReported = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unknownCameraLayersReported = new(StringComparer.Ordinal);
    private bool[] _takenSortingLayers = Array.Empty<bool>();
    private IRenderBackend? _backend;
    private IRenderTargets? _targets;
    private SortingLayerTable _sortingLayers = SortingLayerTable.Standard;
    private bool _spritesDirty;
    private bool _camerasDirty;
    private bool _cameraFiltersDirty;
    private long _nextSerial = 1;

    internal RenderSystem(Engine engine)
    {
        _engine = engine;
        Ui = new UiSystem();
    }

    /// <summary>Plug the back end in before the first scene loads: textures made before it belong to the
    /// headless targets it replaces.</summary>
    public IRenderBackend? Backend
    {
        get => _backend;
        set
        {
            if (_backend == value) return;
            if (_targets is HeadlessRenderTargets { LiveTextureCount: > 0 } old)
                _engine.Log.Warning($"Render back end plugged in after {old.LiveTextureCount} render textures were made; they are not carried over.");
            _backend = value;
            value?.Attach(this);
        }
    }

    /// <summary>Render textures and blits; headless bookkeeping unless a back end supplied real ones.</summary>
    public IRenderTargets Targets
    {
        get => _targets ??= new HeadlessRenderTargets();
        set => _targets = value;
    }

    public SortingLayerTable SortingLayers
    {
        get => _sortingLayers;
        set
        {
            _sortingLayers = value ?? SortingLayerTable.Standard;
            for (int i = 0; i < _sprites.Count; i++) _sprites[i].LayerIndexKnown = false;
            _unknownLayersReported.Clear();
            _unknownCameraLayersReported.Clear();
            _spritesDirty = true;
            _cameraFiltersDirty = true;
        }
    }

    /// <summary>The art sprites can name. Empty until the program loads the art folder.</summary>
    public ArtLibrary Art { get; set; } = ArtLibrary.Empty;

    /// <summary>The material definitions; scenes take their own copies through <see cref="Scene.Materials"/>.</summary>
    public MaterialLibrary Materials { get; set; } = MaterialLibrary.Empty;

    public UiSystem Ui { get; }

    /// <summary>Live sprites, back to front.</summary>
    public IReadOnlyList<Sprite> SortedSprites
    {
        get
        {
            EnsureSpritesSorted();
            return _sprites;
        }
    }

    /// <summary>Live cameras, lowest depth first.</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            EnsureCamerasSorted();
            return _cameras;
        }
    }

    public IReadOnlyList<TrailRenderer> Trails => _trails;
    public IReadOnlyList<IPostRenderPass> PostRenderPasses => _passes;

    /// <summary>How many times the draw list was sorted; steady frames do not add to it.</summary>
    public int DrawListSortCount { get; private set; }

    /// <summary>The camera tagged "MainCamera", else the first live camera by depth; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            EnsureCamerasSorted();
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].Entity.Tag == Camera.MainCameraTag) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>Back-to-front index of a sprite's sorting layer as the draw list uses it.</summary>
    public int SortingLayerIndexOf(Sprite sprite)
    {
        ResolveLayer(sprite);
        return sprite.LayerIndex;
    }

    public void AddPostRenderPass(IPostRenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (!_passes.Contains(pass)) _passes.Add(pass);
    }

    public bool RemovePostRenderPass(IPostRenderPass pass) => _passes.Remove(pass);

    // ---- membership ---------------------------------------------------------------------------

    internal void AddSprite(Sprite sprite)
    {
        if (sprite.Member) return;
        sprite.Member = true;
        sprite.System = this;
        if (sprite.Serial == 0) sprite.Serial = _nextSerial++;
        if (!sprite.Listed)
        {
            sprite.Listed = true;
            _sprites.Add(sprite);
        }
        _spritesDirty = true;
    }

    internal void RemoveSprite(Sprite sprite)
    {
        if (!sprite.Member) return;
        sprite.Member = false;
        _spritesDirty = true;
    }

    internal void MarkDrawListDirty() => _spritesDirty = true;

    internal void AddCamera(Camera camera)
    {
        if (camera.System == this) return;
        camera.System = this;
        if (camera.Serial == 0) camera.Serial = _nextSerial++;
        _cameras.Add(camera);
        _camerasDirty = true;
        _cameraFiltersDirty = true;
    }

    internal void RemoveCamera(Camera camera)
    {
        if (camera.System != this) return;
        camera.System = null;
        _cameras.Remove(camera);
        _cameraFiltersDirty = true;
    }

    internal void MarkCamerasDirty()
    {
        _camerasDirty = true;
        _cameraFiltersDirty = true;
    }

    internal void MarkCameraFiltersDirty() => _cameraFiltersDirty = true;

    internal void AddTrail(TrailRenderer trail)
    {
        if (!_trails.Contains(trail)) _trails.Add(trail);
    }

    internal void RemoveTrail(TrailRenderer trail) => _trails.Remove(trail);

    // ---- the render phase ---------------------------------------------------------------------

    /// <summary>Render phase: trails record, lists are brought up to date, then the back end draws
    /// (or, headless, only the passes run).</summary>
    internal void Render()
    {
        RecordTrails();
        EnsureSpritesSorted();
        EnsureCameraFilters();
        Ui.Layout();
        Targets.BeginFrame();
        if (_backend is null) RenderWorld(null);
        else _backend.DrawFrame(_engine);
    }

    /// <summary>
    /// Walks the cameras by depth. A camera with passes draws into a temporary texture (smaller, when its passes
    /// can take it so and the targets can draw it so) that its passes then write into the camera's target; others draw straight into their target (or the screen). Cameras chain
    /// through their targets: one that draws into a texture another camera's pass reads must come first, so
    /// give it the lower depth (a background camera before its liquid view, one view before the next). Passes with
    /// no camera run last over a copy of the screen. The back end calls this from its DrawFrame and draws
    /// the UI after it.
    /// </summary>
    public void RenderWorld(IWorldPainter? painter)
    {
        EnsureCameraFilters();
        IRenderTargets targets = Targets;
        for (int c = 0; c < _cameras.Count; c++)
        {
            Camera camera = _cameras[c];
            RenderTexture destination = camera.TargetTexture is { IsDestroyed: false } t ? t : targets.Screen;
            // A picture with no pixels (a headless screen of size 0) has nothing to draw into.
            if (destination.Width <= 0 || destination.Height <= 0) continue;
            if (!HasPassFor(camera))
            {
                painter?.PaintCamera(camera, destination, freshTarget: false);
                continue;
            }
            int divisor = targets.CanDrawCamerasSmall ? SourceDivisorFor(camera) : 1;
            RenderTexture source = targets.GetTemporary(Math.Max(1, destination.Width / divisor), Math.Max(1, destination.Height / divisor));
            painter?.PaintCamera(camera, source, freshTarget: true);
            RunPasses(camera, source, destination);
            targets.ReleaseTemporary(source);
        }
        if (HasPassFor(null) && targets.ScreenWidth > 0 && targets.ScreenHeight > 0)
        {
            RenderTexture copy = targets.GetTemporary(targets.ScreenWidth, targets.ScreenHeight);
            targets.Blit(targets.Screen, copy);
            RunPasses(null, copy, targets.Screen);
            targets.ReleaseTemporary(copy);
        }
    }

    private bool HasPassFor(Camera? camera)
    {
        for (int i = 0; i < _passes.Count; i++)
            if (_passes[i].SourceCamera == camera && IsRunnable(_passes[i])) return true;
        return false;
    }

    // The size the camera's passes all agree they can take its picture at; full size when they differ.
    private int SourceDivisorFor(Camera camera)
    {
        int divisor = 0;
        for (int i = 0; i < _passes.Count; i++)
        {
            if (_passes[i].SourceCamera != camera || !IsRunnable(_passes[i])) continue;
            int wanted = Math.Max(1, _passes[i].SourceDivisor);
            if (divisor != 0 && divisor != wanted) return 1;
            divisor = wanted;
        }
        return Math.Max(1, divisor);
    }

    private static bool IsRunnable(IPostRenderPass pass) => pass is not Component c || c.IsLive;

    private void RunPasses(Camera? camera, RenderTexture source, RenderTexture destination)
    {
        for (int i = 0; i < _passes.Count; i++)
        {
            IPostRenderPass pass = _passes[i];
            if (pass.SourceCamera != camera || !IsRunnable(pass)) continue;
            try
            {
                pass.RenderImage(Targets, source, destination);
            }
            catch (Exception ex)
            {
                string where = pass is Component comp ? $" on '{comp.Entity.Path}'" : "";
                _engine.Log.Error($"{pass.GetType().Name}.RenderImage{where} failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private void RecordTrails()
    {
        double now = _engine.Time.Now;
        for (int i = 0; i < _trails.Count; i++) _trails[i].Record(now, _trails[i].Entity.Position);
    }

    // ---- sorting ------------------------------------------------------------------------------

    private void EnsureSpritesSorted()
    {
        if (!_spritesDirty) return;
        _spritesDirty = false;
        int kept = 0;
        for (int i = 0; i < _sprites.Count; i++)
        {
            Sprite s = _sprites[i];
            if (!s.Member)
            {
                s.Listed = false;
                continue;
            }
            ResolveLayer(s);
            _sprites[kept++] = s;
        }
        if (kept < _sprites.Count) _sprites.RemoveRange(kept, _sprites.Count - kept);
        _sprites.Sort(SpriteOrder.Instance);
        DrawListSortCount++;
    }

    private void ResolveLayer(Sprite s)
    {
        if (s.LayerIndexKnown) return;
        int index = _sortingLayers.IndexOf(s.SortingLayer);
        if (index < 0)
        {
            index = _sortingLayers.DefaultIndex;
            if (_unknownLayersReported.Add(s.SortingLayer))
                _engine.Log.Warning($"Sprite on '{s.Entity?.Path}' uses the unknown sorting layer \"{s.SortingLayer}\"; drawn in \"{SortingLayerTable.DefaultLayer}\".");
        }
        s.LayerIndex = index;
        s.LayerIndexKnown = true;
    }

    private void EnsureCamerasSorted()
    {
        if (!_camerasDirty) return;
        _camerasDirty = false;
        _cameras.Sort(CameraOrder.Instance);
    }

    /// <summary>
    /// Fills each camera's sorting-layer filter, walking from the last camera drawn to the first: a camera draws
    /// the layers it names (all when it names none) less those a taking camera after it names.
    /// </summary>
    internal void EnsureCameraFilters()
    {
        EnsureCamerasSorted();
        if (!_cameraFiltersDirty) return;
        _cameraFiltersDirty = false;
        int count = _sortingLayers.Count;
        if (_takenSortingLayers.Length != count) _takenSortingLayers = new bool[count];
        else Array.Clear(_takenSortingLayers);
        for (int c = _cameras.Count - 1; c >= 0; c--)
        {
            Camera camera = _cameras[c];
            bool[] drawn = camera.DrawnSortingLayerFilter(count);
            for (int i = 0; i < count; i++) drawn[i] = camera.DrawsEverySortingLayer && !_takenSortingLayers[i];
            IReadOnlyList<string> named = camera.NamedSortingLayers;
            for (int n = 0; n < named.Count; n++)
            {
                int index = _sortingLayers.IndexOf(named[n]);
                if (index < 0)
                {
                    if (_unknownCameraLayersReported.Add(named[n]))
                        _engine.Log.Warning($"Camera on '{camera.Entity?.Path}' names the unknown sorting layer \"{named[n]}\"; it is left out.");
                    continue;
                }
                drawn[index] = !_takenSortingLayers[index];
            }
            if (!camera.TakesSortingLayers) continue;
            for (int n = 0; n < named.Count; n++)
            {
                int index = _sortingLayers.IndexOf(named[n]);
                if (index >= 0) _takenSortingLayers[index] = true;
            }
        }
    }

    private sealed class SpriteOrder : IComparer<Sprite>
    {
        public static readonly SpriteOrder Instance = new();

        public int Compare(Sprite? a, Sprite? b)
        {
            int c = a!.LayerIndex.CompareTo(b!.LayerIndex);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.Serial.CompareTo(b.Serial);
        }
    }

    private sealed class CameraOrder : IComparer<Camera>
    {
        public static readonly CameraOrder Instance = new();

        public int Compare(Camera? a, Camera? b)
        {
            int c = a!.Depth.CompareTo(b!.Depth);
            return c != 0 ? c : a.Serial.CompareTo(b.Serial);
        }
    }
}
