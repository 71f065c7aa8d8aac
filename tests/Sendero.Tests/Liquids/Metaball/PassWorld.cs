using System.Numerics;
using Sendero.Game.Liquids;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.Liquids.Metaball;

/// <summary>
/// A scene built in code around liquid views: a main camera and one or two views, each a camera that draws
/// one liquid layer with a <see cref="MetaballCameraEffect"/> over the camera behind it. Headless, so the
/// passes run against bookkeeping targets that record every blit and every texture. With a foreground view
/// the world also holds one sprite per part of a level (backdrop, drops, pin, burst) and a camera that draws
/// the front sorting layers last, as templates/liquid/ForegroundView does.
/// </summary>
internal sealed class PassWorld
{
    public const int LiquidLayer = 5, LavaLayer = 7;
    public const string Blur = "MetaballBlur", CutOut = "MetaballCutOut";

    public readonly Engine Engine;
    public readonly RecordingTargets Targets;
    public readonly PaintLog Painted = new();
    public Camera Main = null!;
    public Camera Water = null!;
    public MetaballCameraEffect WaterPass = null!;
    public Camera? Lava;
    public MetaballCameraEffect? LavaPass;
    public Camera? Foreground;

    /// <summary>The texture the main camera drew into before any pass, if it had one.</summary>
    public readonly RenderTexture? MainOwnTarget;

    /// <param name="configure">Changes the passes' fields before the scene enters (water first, then lava).</param>
    public PassWorld(int screenWidth = 540, int screenHeight = 960, bool withLava = false,
        Action<MetaballCameraEffect>? configure = null, Action<HeadlessRenderTargets>? prepareTargets = null,
        bool mainHasOwnTarget = false, bool withForeground = false)
    {
        var inner = new HeadlessRenderTargets(screenWidth, screenHeight);
        prepareTargets?.Invoke(inner);
        if (mainHasOwnTarget) MainOwnTarget = inner.Create(screenWidth, screenHeight);
        Targets = new RecordingTargets(inner);
        var source = new CodeSceneSource().Add("Liquids", scene =>
        {
            Main = scene.CreateEntity("Main Camera").AddComponent<Camera>();
            Main.Entity.Tag = Camera.MainCameraTag;
            Main.TargetTexture = MainOwnTarget;
            (Water, WaterPass) = View(scene, "WaterView", LiquidLayer, depth: 1, "Water", Main);
            if (withLava) (Lava, LavaPass) = View(scene, "LavaView", LavaLayer, depth: 2, "Lava", Water);
            if (withForeground) Foreground = FrontOfTheLevel(scene);
            configure?.Invoke(WaterPass);
            if (LavaPass is not null) configure?.Invoke(LavaPass);
        });
        Engine = new Engine(AppServices.ForTests(Path.Combine(Path.GetTempPath(), "sendero-metaball-tests")), source);
        Engine.Rendering.Targets = Targets;
        Engine.Rendering.Backend = new PaintingBackend(Painted, Drawn, Targets.Inner);
        Engine.LoadScene("Liquids");
        Engine.RunFrame(1 / 60f);
    }

    private static (Camera, MetaballCameraEffect) View(Scene scene, string name, int layer, float depth, string material, Camera behind)
    {
        Entity e = scene.CreateEntity(name);
        var camera = e.AddComponent<Camera>();
        camera.CullingMask = 1 << layer;
        camera.Depth = depth;
        camera.ClearBackground = false;
        var pass = e.AddComponent<MetaballCameraEffect>();
        pass.blurShader = Blur;
        pass.cutOutMaterial = new Material(CutOut) { Name = material };
        pass.bgCamera = behind;
        return (camera, pass);
    }

    // The foreground view and a sprite for each thing a liquid level draws, on the sorting layer a level gives it.
    private static Camera FrontOfTheLevel(Scene scene)
    {
        Piece(scene, "backdrop", 0, "Background");
        Piece(scene, "tank", 0, "Default");
        Piece(scene, "water drop", LiquidLayer, "Liquid");
        Piece(scene, "lava drop", LavaLayer, "Liquid");
        Piece(scene, "pin", 0, "Foreground");
        Piece(scene, "burst", 0, "Effects");
        var front = scene.CreateEntity("ForegroundView").AddComponent<Camera>();
        front.Depth = 100;
        front.ClearBackground = false;
        front.SortingLayers = new[] { "Foreground", "Effects" };
        front.TakesSortingLayers = true;
        return front;
    }

    private static void Piece(Scene scene, string name, int layer, string sortingLayer)
    {
        Entity e = scene.CreateEntity(name);
        e.Layer = layer;
        e.AddComponent<Sprite>().SortingLayer = sortingLayer;
    }

    /// <summary>Which camera drew which sprite, in walk order, with how many blits of the frame came before.</summary>
    public readonly List<(Camera Camera, string Sprite, int BlitsBefore)> Drawn = new();

    public HeadlessRenderTargets Inner => Targets.Inner;

    public IReadOnlyList<BlitRecord> Blits => Inner.Blits;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(1 / 60f);
    }

    /// <summary>Four offsets as the cone writes them: (-o,-o), (-o,+o), (+o,+o), (+o,-o).</summary>
    public static Vector2[] Cone(float o) => new[] { new Vector2(-o, -o), new Vector2(-o, o), new Vector2(o, o), new Vector2(o, -o) };

    public static Vector2[] OffsetsOf(BlitRecord b) => new[] { b.Offset0, b.Offset1, b.Offset2, b.Offset3 };

    /// <summary>Which camera drew into what, in the order the render system asked.</summary>
    public sealed class PaintLog : List<(Camera Camera, RenderTexture Target, bool Fresh)> { }

    private sealed class PaintingBackend(PaintLog log, List<(Camera, string, int)> drawn, HeadlessRenderTargets targets)
        : IRenderBackend, IWorldPainter
    {
        private Engine? _engine;

        public void DrawFrame(Engine engine)
        {
            _engine = engine;
            log.Clear();
            drawn.Clear();
            engine.Rendering.RenderWorld(this);
        }

        public void PaintCamera(Camera camera, RenderTexture target, bool freshTarget)
        {
            log.Add((camera, target, freshTarget));
            IReadOnlyList<Sprite> sprites = _engine!.Rendering.SortedSprites;
            for (int i = 0; i < sprites.Count; i++)
                if (camera.Draws(sprites[i])) drawn.Add((camera, sprites[i].Entity.Name, targets.Blits.Count));
        }
    }

    /// <summary>Headless targets that also note, in order, what the start-up checks asked.</summary>
    public sealed class RecordingTargets(HeadlessRenderTargets inner) : IRenderTargets
    {
        public HeadlessRenderTargets Inner { get; } = inner;
        public List<string> Questions { get; } = new();

        public RenderTexture Screen => Inner.Screen;
        public int ScreenWidth => Inner.ScreenWidth;
        public int ScreenHeight => Inner.ScreenHeight;

        public bool SupportsImagePasses
        {
            get
            {
                Questions.Add("image passes");
                return Inner.SupportsImagePasses;
            }
        }

        public bool CanDrawCamerasSmall => Inner.CanDrawCamerasSmall;

        public bool SupportsShader(string shaderName)
        {
            Questions.Add(shaderName);
            return Inner.SupportsShader(shaderName);
        }

        public RenderTexture Create(int width, int height, int depthBits = 0) => Inner.Create(width, height, depthBits);
        public void Destroy(RenderTexture texture) => Inner.Destroy(texture);
        public RenderTexture GetTemporary(int width, int height) => Inner.GetTemporary(width, height);
        public void ReleaseTemporary(RenderTexture texture) => Inner.ReleaseTemporary(texture);
        public void Blit(RenderTexture source, RenderTexture destination, Material? material = null) => Inner.Blit(source, destination, material);

        public void BlitFourTap(RenderTexture source, RenderTexture destination, Material? material,
            Vector2 offset0, Vector2 offset1, Vector2 offset2, Vector2 offset3) =>
            Inner.BlitFourTap(source, destination, material, offset0, offset1, offset2, offset3);

        public void BeginFrame() => Inner.BeginFrame();
    }
}
