/*
 * Checks how cameras divide the sorting layers among themselves. World builds an engine with the
 * cameras a test describes, installs a DrawWalk as its backend and runs one frame, so results can
 * be read as soon as it is constructed. In a frame the engine calls DrawFrame, whose RenderWorld
 * calls PaintCamera camera by camera in order of depth; there DrawWalk notes what Camera.Draws
 * accepts. The notes cover the latest frame only, so after changing a camera a test must call
 * Frame before it reads them again.
 */
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Rendering;
using Sendero.Platform.Services;

namespace Sendero.Tests.Rendering;

/// <summary>
/// Which sprites each camera draws in the draw walk: by its own sorting layers, and less those a camera drawn
/// after it takes. A small world with one sprite on every standard sorting layer.
/// </summary>
public class CameraSortingLayerTests
{
    /// <summary>
    /// Listed in draw order, back to front. World names each sprite's entity after its layer, so
    /// the names noted in a walk can be compared directly with this list.
    /// </summary>
    private static readonly string[] EveryLayer = { "Sky", "Background", "Default", "Liquid", "Foreground", "Effects" };
    private static readonly string[] Front = { "Foreground", "Effects" };

    /// <summary>Draws nothing; notes, in the order the walk asks, which camera would draw which sprite and trail.</summary>
    private sealed class DrawWalk : IRenderBackend, IWorldPainter
    {
        /// <summary>
        /// PaintCamera is given only a camera, so DrawFrame leaves the engine here first; a walk
        /// has to begin there.
        /// </summary>
        private Engine? _engine;
        public readonly List<(string Camera, string Drawn)> Drawn = new();
        public readonly List<(string Camera, RenderTexture Target)> Painted = new();

        public void DrawFrame(Engine engine)
        {
            _engine = engine;
            Drawn.Clear();
            Painted.Clear();
            engine.Rendering.RenderWorld(this);
        }

        public void PaintCamera(Camera camera, RenderTexture target, bool freshTarget)
        {
            Painted.Add((camera.Entity.Name, target));
            // The list is already in draw order and holds the sprites for all cameras; the filter
            // only leaves some out, so the order is kept.
            IReadOnlyList<Sprite> sprites = _engine!.Rendering.SortedSprites;
            for (int i = 0; i < sprites.Count; i++)
                if (camera.Draws(sprites[i])) Drawn.Add((camera.Entity.Name, sprites[i].Entity.Name));
            // Trails are noted after the sprites of the same camera, whatever their layers, so
            // their names come last in the lists.
            IReadOnlyList<TrailRenderer> trails = _engine.Rendering.Trails;
            for (int i = 0; i < trails.Count; i++)
                if (camera.Draws(trails[i])) Drawn.Add((camera.Entity.Name, trails[i].Entity.Name));
        }

        public string[] By(string camera) => Drawn.Where(d => d.Camera == camera).Select(d => d.Drawn).ToArray();
    }

    private sealed class World
    {
        public readonly Engine Engine;
        public readonly DrawWalk Walk = new();
        public readonly Dictionary<string, Camera> Cameras = new();

        /// <param name="cameras">name, depth, sorting layers, takes</param>
        public World(params (string Name, float Depth, string[] Layers, bool Takes)[] cameras)
        {
            // The builder does not run here but in the Frame call at the end of the constructor,
            // which is also when Cameras is filled.
            Engine = new Engine(AppServices.ForTests(Path.GetTempPath()), new Sendero.Platform.Scenes.CodeSceneSource().Add("S", s =>
            {
                foreach (string layer in EveryLayer)
                    s.CreateEntity(layer).AddComponent<Sprite>().SortingLayer = layer;
                foreach (var (name, depth, layers, takes) in cameras)
                {
                    var camera = s.CreateEntity(name).AddComponent<Camera>();
                    camera.Depth = depth;
                    camera.SortingLayers = layers;
                    camera.TakesSortingLayers = takes;
                    Cameras[name] = camera;
                }
            }));
            // Set before the first frame, or the walk of that frame would not be noted.
            Engine.Rendering.Backend = Walk;
            Engine.LoadScene("S");
            Frame();
        }

        public Camera this[string name] => Cameras[name];

        public void Frame() => Engine.RunFrame(1 / 60f);
    }

    /// <summary>
    /// The first list is what a camera names, the second what it must draw. Naming nothing means
    /// every layer, the order of the names does not matter, and a name given twice draws its sprite
    /// once.
    /// </summary>
    public static TheoryData<string[], string[]> OwnFilters => new()
    {
        { Array.Empty<string>(), EveryLayer },
        { new[] { "Foreground" }, new[] { "Foreground" } },
        { new[] { "Effects", "Background" }, new[] { "Background", "Effects" } },
        { new[] { "Foreground", "Foreground" }, new[] { "Foreground" } },
    };

    [Theory]
    [MemberData(nameof(OwnFilters))]
    public void ACameraDrawsTheSortingLayersItNamesInDrawOrder(string[] named, string[] drawn)
    {
        var world = new World(("cam", 0, named, false));
        Assert.Equal(drawn, world.Walk.By("cam"));
        // Puts the same question to the camera directly, so its answer and the walk cannot drift
        // apart.
        Assert.Equal(drawn, EveryLayer.Where(world["cam"].DrawsSortingLayer));
    }

    /// <summary>
    /// Three frames run in all, one of them in the constructor, and the changed depth makes the
    /// filters be computed anew; still only one warning may appear, and it must name the camera.
    /// </summary>
    [Fact]
    public void AnUnknownSortingLayerIsReportedOnceAndDrawsNothing()
    {
        var world = new World(("cam", 0, new[] { "Foregruond" }, false));
        world.Frame();
        world["cam"].Depth = 3; // filters worked out again
        world.Frame();
        Assert.Empty(world.Walk.By("cam"));
        var warnings = world.Engine.Log.Lines.Where(l => l.Text.Contains("Foregruond")).ToList();
        Assert.Single(warnings);
        Assert.Contains("'cam'", warnings[0].Text);
    }

    /// <summary>
    /// The walk notes 4 + 4 + 2 = 10 sprites. Skipping all but the last two leaves those of
    /// "front", which shows that nothing is drawn over them by an earlier camera.
    /// </summary>
    [Fact]
    public void ACameraThatTakesItsLayersDrawsThemOnceAfterTheCamerasBeforeIt()
    {
        var world = new World(("back", 0, Array.Empty<string>(), false), ("liquid", 1, Array.Empty<string>(), false),
            ("front", 9, Front, true));
        Assert.Equal(new[] { "back", "liquid", "front" }, world.Walk.Painted.Select(p => p.Camera));
        Assert.Equal(new[] { "Sky", "Background", "Default", "Liquid" }, world.Walk.By("back"));
        Assert.Equal(new[] { "Sky", "Background", "Default", "Liquid" }, world.Walk.By("liquid"));
        Assert.Equal(Front, world.Walk.By("front"));
        // every front sprite once, and after everything else
        Assert.Equal(Front, world.Walk.Drawn.Skip(world.Walk.Drawn.Count - 2).Select(d => d.Drawn));
        Assert.Equal(1, world.Walk.Drawn.Count(d => d.Drawn == "Foreground"));
    }

    /// <summary>
    /// The counterpart of taking: the same filter on "front" without the flag leaves "back" whole,
    /// so the front layers are drawn twice.
    /// </summary>
    [Fact]
    public void WithoutTakingBothCamerasDrawTheFrontLayers()
    {
        var world = new World(("back", 0, Array.Empty<string>(), false), ("front", 9, Front, false));
        Assert.Equal(EveryLayer, world.Walk.By("back"));
        Assert.Equal(Front, world.Walk.By("front"));
    }

    /// <summary>
    /// An empty list means every layer when drawing but no layer when taking; otherwise "back"
    /// would be left with nothing.
    /// </summary>
    [Fact]
    public void ACameraThatNamesNoLayersTakesNone()
    {
        var world = new World(("back", 0, Array.Empty<string>(), false), ("front", 9, Array.Empty<string>(), true));
        Assert.Equal(EveryLayer, world.Walk.By("back"));
    }

    [Fact]
    public void OnlyCamerasDrawnBeforeTheTakerLoseItsLayers()
    {
        var world = new World(("back", 0, Array.Empty<string>(), false), ("front", 5, Front, true),
            ("overlay", 7, new[] { "Effects", "Default" }, false));
        // "overlay" has depth 7 and comes after the taker at 5, so it keeps "Effects" although
        // "front" takes that layer.
        Assert.Equal(new[] { "Sky", "Background", "Default", "Liquid" }, world.Walk.By("back"));
        Assert.Equal(new[] { "Default", "Effects" }, world.Walk.By("overlay"));

        // moved behind the overlay's peer: now "back" is drawn after it and keeps everything
        world["front"].Depth = -1;
        world.Frame();
        Assert.Equal(EveryLayer, world.Walk.By("back"));
        Assert.Equal(Front, world.Walk.By("front"));
    }

    /// <summary>
    /// Both takers name "Foreground". "front" is drawn later, at 9 against 5, so it wins the layer,
    /// and "pins", which names nothing else, draws nothing.
    /// </summary>
    [Fact]
    public void TwoTakersEachLayerGoesToTheLastThatNamesIt()
    {
        var world = new World(("back", 0, Array.Empty<string>(), false), ("pins", 5, new[] { "Foreground" }, true),
            ("front", 9, Front, true));
        Assert.Equal(new[] { "Sky", "Background", "Default", "Liquid" }, world.Walk.By("back"));
        Assert.Empty(world.Walk.By("pins"));
        Assert.Equal(Front, world.Walk.By("front"));
    }

    /// <summary>
    /// Each row holds a way for the taker to go and the way back; null marks destruction, which
    /// cannot be undone.
    /// </summary>
    public static TheoryData<string, Action<Camera>, Action<Camera>?> TakerGoes => new()
    {
        { "camera disabled", c => c.Enabled = false, c => c.Enabled = true },
        { "entity deactivated", c => c.Entity.SetActive(false), c => c.Entity.SetActive(true) },
        { "no longer taking", c => c.TakesSortingLayers = false, c => c.TakesSortingLayers = true },
        { "names no layers", c => c.SortingLayers = Array.Empty<string>(), c => c.SortingLayers = Front },
        { "entity destroyed", c => c.Entity.Destroy(), null },
    };

    [Theory]
    [MemberData(nameof(TakerGoes))]
    public void TheLayersComeBackWhenTheTakerGoesAndAreTakenAgainWhenItReturns(string what, Action<Camera> go, Action<Camera>? back)
    {
        var world = new World(("back", 0, Array.Empty<string>(), false), ("front", 9, Front, true));
        Camera front = world["front"];
        go(front);
        world.Frame(); // a destruction takes effect at the end of the frame
        world.Frame();
        // The text of the row is passed along so that a failure says which way of going was being
        // tried.
        Assert.True(EveryLayer.All(world["back"].DrawsSortingLayer), what);
        Assert.Equal(EveryLayer, world.Walk.By("back"));
        // A destroyed taker cannot return, so the second half does not apply to it.
        if (back is null) return;

        back(front);
        world.Frame();
        Assert.Equal(new[] { "Sky", "Background", "Default", "Liquid" }, world.Walk.By("back"));
        Assert.Equal(Front, world.Walk.By("front"));
    }

    /// <summary>
    /// The scene is already running, so the camera is set up completely before Enter brings it in;
    /// the next frame must then work out the filter of "back" anew.
    /// </summary>
    [Fact]
    public void ATakerThatJoinsLaterTakesFromTheCamerasAlreadyThere()
    {
        var world = new World(("back", 0, Array.Empty<string>(), false));
        Scene scene = world.Engine.ActiveScene;
        Camera late = scene.CreateEntity("late").AddComponent<Camera>();
        late.Depth = 9;
        late.SortingLayers = Front;
        late.TakesSortingLayers = true;
        scene.Enter(late.Entity);
        world.Frame();
        Assert.Equal(new[] { "Sky", "Background", "Default", "Liquid" }, world.Walk.By("back"));
        Assert.Equal(Front, world.Walk.By("late"));
    }

    /// <summary>
    /// "ground trail" keeps its default layer, and "stray trail" has one that is not in the table.
    /// Neither layer is taken, so "back", which names no layers, draws both trails.
    /// </summary>
    [Fact]
    public void TrailsFollowTheirSortingLayerToo()
    {
        var world = new World(("back", 0, Array.Empty<string>(), false), ("front", 9, Front, true));
        Scene scene = world.Engine.ActiveScene;
        TrailRenderer ground = scene.CreateEntity("ground trail").AddComponent<TrailRenderer>();
        TrailRenderer spark = scene.CreateEntity("spark trail").AddComponent<TrailRenderer>();
        spark.SortingLayer = "Effects";
        TrailRenderer stray = scene.CreateEntity("stray trail").AddComponent<TrailRenderer>();
        stray.SortingLayer = "Nowhere";
        scene.Enter(ground.Entity);
        scene.Enter(spark.Entity);
        scene.Enter(stray.Entity);
        world.Frame();
        Assert.Contains("ground trail", world.Walk.By("back"));
        Assert.Contains("stray trail", world.Walk.By("back"));
        Assert.DoesNotContain("spark trail", world.Walk.By("back"));
        // The trail stands last because the walk goes through all sprites before the trails.
        Assert.Equal(new[] { "Foreground", "Effects", "spark trail" }, world.Walk.By("front"));
    }

    [Fact]
    public void ANewSortingLayerTableIsFollowed()
    {
        // "front" names "Top" before the table knows such a layer, so its filter can only come
        // right once the new table is followed.
        var world = new World(("back", 0, Array.Empty<string>(), false), ("front", 9, new[] { "Top" }, true));
        Scene scene = world.Engine.ActiveScene;
        Sprite top = scene.CreateEntity("Top").AddComponent<Sprite>();
        top.SortingLayer = "Top";
        scene.Enter(top.Entity);
        world.Engine.Rendering.SortingLayers = new SortingLayerTable(new[] { "Sky", "Background", "Default", "Liquid", "Foreground", "Effects", "Top" });
        world.Frame();
        Assert.DoesNotContain("Top", world.Walk.By("back"));
        Assert.Equal(new[] { "Top" }, world.Walk.By("front"));
    }

    [Fact]
    public void ACameraOutOfTheSceneStillAnswersByItsOwnNames()
    {
        var world = new World(("back", 0, Array.Empty<string>(), false), ("front", 9, Front, true));
        // No frame runs after this, and none is needed: the answers come from the names the camera
        // holds.
        world["front"].Enabled = false;
        Assert.True(world["front"].DrawsSortingLayer("Effects"));
        Assert.False(world["front"].DrawsSortingLayer("Default"));
    }

    [Fact]
    public void SteadyFramesNeitherResortNorAllocateInTheWalk()
    {
        var world = new World(("back", 0, Array.Empty<string>(), false), ("liquid", 1, Array.Empty<string>(), false),
            ("front", 9, Front, true));
        // Read after the constructor's frame, which has already sorted the list once for this
        // scene.
        int sorts = world.Engine.Rendering.DrawListSortCount;
        for (int i = 0; i < 5; i++) world.Frame();
        Assert.Equal(sorts, world.Engine.Rendering.DrawListSortCount);

        // DrawWalk would not do here, since it adds to lists and could allocate by itself; this
        // painter only raises a number.
        var counting = new CountingPainter(world.Engine.Rendering);
        RenderSystem rendering = world.Engine.Rendering;
        // One walk before the measurement, so that whatever is set up on a first call is not
        // counted as allocation.
        rendering.RenderWorld(counting);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) rendering.RenderWorld(counting);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 51 is the first walk plus the 50 measured ones. Each draws 4 sprites for "back", 4 for
        // "liquid" and 2 for "front", so 510 in all.
        Assert.Equal(51 * (4 + 4 + 2), counting.Drawn);
    }

    private sealed class CountingPainter(RenderSystem rendering) : IWorldPainter
    {
        public int Drawn;

        public void PaintCamera(Camera camera, RenderTexture target, bool freshTarget)
        {
            // Goes by index because foreach over the interface would normally create an enumerator
            // object and spoil the count of zero bytes.
            IReadOnlyList<Sprite> sprites = rendering.SortedSprites;
            for (int i = 0; i < sprites.Count; i++)
                if (camera.Draws(sprites[i])) Drawn++;
        }
    }
}
