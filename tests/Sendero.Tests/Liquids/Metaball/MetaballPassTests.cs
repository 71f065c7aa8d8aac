/*
 * Checks the liquid pass: its down-sample, blurs, composite, start-up checks and texture
 * bookkeeping. Each test builds a PassWorld, whose constructor loads the scene and runs one frame,
 * so blits, painted cameras and start-up questions are ready to read as soon as it returns.
 * Anything that must be in place for the start-up checks therefore goes in through the configure
 * and prepareTargets callbacks, not through assignments afterwards. With the default settings the
 * blits are indexed 0 for the down-sample, 1 to 3 for the blurs, 4 for the background copy and 5
 * for the cut-out.
 */
using System.Numerics;
using Sendero.Game.Liquids;
using Sendero.Platform.Rendering;

namespace Sendero.Tests.Liquids.Metaball;

public class MetaballPassTests
{
    /// <summary>
    /// Compares the four taps one by one, so their order must match the one Cone writes. The
    /// tolerance of five decimals is there because the pass works in floats, where a sum such as
    /// 0.5 + 2 * 0.6 need not equal 1.7 exactly.
    /// </summary>
    private static void AssertOffsets(Vector2[] expected, BlitRecord blit)
    {
        Vector2[] got = PassWorld.OffsetsOf(blit);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(expected[i].X, got[i].X, 5);
            Assert.Equal(expected[i].Y, got[i].Y, 5);
        }
    }

    /// <summary>
    /// The quarter size comes from whole-number division: 1081 / 4 gives 270, 543 / 4 gives 135 and
    /// 963 / 4 gives 240, so odd screens round down. The background keeps the full, unrounded size.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 270, 480)]
    [InlineData(1081, 1920, 270, 480)]
    [InlineData(540, 960, 135, 240)]
    [InlineData(543, 963, 135, 240)]
    public void TheBlurWorksAtAQuarterOfTheSourceAndTheBackgroundAtTheScreenSize(int width, int height, int w, int h)
    {
        var world = new PassWorld(width, height);

        RenderTexture background = world.WaterPass.BackgroundTexture!;
        Assert.Equal((width, height, 16), (background.Width, background.Height, background.DepthBits));
        // The camera behind must draw into this very texture, otherwise the pass would copy a
        // picture nobody painted.
        Assert.Same(background, world.Main.TargetTexture);

        var blits = world.Blits;
        Assert.Equal((width, height), (blits[0].Source.Width, blits[0].Source.Height));
        // The down-sample and the three blurs share one size, so blurring does not shrink the
        // picture any further.
        for (int i = 0; i < 4; i++)
            Assert.Equal((BlitKind.FourTap, w, h), (blits[i].Kind, blits[i].Destination.Width, blits[i].Destination.Height));
    }

    [Fact]
    public void ADownSampleThreeWideningBlursThenTheBackgroundAndTheCutOutOverIt()
    {
        var world = new PassWorld();
        var blits = world.Blits;

        Assert.Equal(new[] { BlitKind.FourTap, BlitKind.FourTap, BlitKind.FourTap, BlitKind.FourTap, BlitKind.Plain, BlitKind.Material },
            blits.Select(b => b.Kind));
        // The down-sample taps at 1, and blur i taps at 0.5 + i * 0.6, which gives 0.5, 1.1 and
        // 1.7 for the three default iterations.
        AssertOffsets(PassWorld.Cone(1f), blits[0]);
        AssertOffsets(PassWorld.Cone(0.5f), blits[1]);
        AssertOffsets(PassWorld.Cone(1.1f), blits[2]);
        AssertOffsets(PassWorld.Cone(1.7f), blits[3]);
        Assert.All(blits.Take(4), b => Assert.Equal(PassWorld.Blur, b.Material!.Shader));
        // each blur reads what the last one wrote
        for (int i = 1; i < 4; i++) Assert.Same(blits[i - 1].Destination, blits[i].Source);

        // The background has to reach the screen before the cut-out, since the liquid is laid over
        // it; swapped, the plain copy would cover the drops.
        Assert.Same(world.WaterPass.BackgroundTexture, blits[4].Source);
        Assert.Same(world.Inner.Screen, blits[4].Destination);
        Assert.Same(blits[3].Destination, blits[5].Source);
        Assert.Same(world.Inner.Screen, blits[5].Destination);
        Assert.Same(world.WaterPass.cutOutMaterial, blits[5].Material);
    }

    [Theory]
    [InlineData(540, 960, 3)]
    [InlineData(1081, 1920, 3)]
    [InlineData(540, 960, 0)]
    public void TargetsThatDrawCamerasSmallGetTheLiquidDrawnAtAQuarterAndNoDownSample(int width, int height, int iterations)
    {
        // CamerasDrawnSmall is set before the engine exists because the constructor's own frame
        // already picks the size the liquid camera draws at.
        var world = new PassWorld(width, height, configure: p => p.iterations = iterations, prepareTargets: t => t.CamerasDrawnSmall = true);
        var blits = world.Blits;

        // The main camera is painted in the same frame, so the log is narrowed to the water
        // camera, which must appear exactly once.
        var painted = world.Painted.Single(p => p.Camera == world.Water);
        Assert.Equal((width / 4, height / 4), (painted.Target.Width, painted.Target.Height));
        // Three iterations give three four-tap blits, then the plain copy and the cut-out; zero
        // iterations leave just those last two.
        var expected = Enumerable.Repeat(BlitKind.FourTap, iterations).Append(BlitKind.Plain).Append(BlitKind.Material);
        Assert.Equal(expected, blits.Select(b => b.Kind));
        // the blurs start from the camera's own small picture, and the composite takes the last of them
        if (iterations > 0)
        {
            Assert.Same(painted.Target, blits[0].Source);
            // A first offset of 0.5 rather than 1 shows that this blit is blur 0 and that the
            // down-sample was skipped.
            AssertOffsets(PassWorld.Cone(0.5f), blits[0]);
        }
        // With zero iterations there is no blur result to index, so the composite has to read the
        // camera's small picture directly.
        Assert.Same(iterations > 0 ? blits[iterations - 1].Destination : painted.Target, blits[^1].Source);
        Assert.Equal(0, world.Inner.OutstandingTemporaries);
    }

    /// <summary>
    /// A negative count must behave like zero: no blur runs, and the down-sample and composite
    /// still do.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void WithNoIterationsTheLiquidIsOnlyDownSampled(int iterations)
    {
        var world = new PassWorld(configure: p => p.iterations = iterations);
        var blits = world.Blits;
        Assert.Equal(new[] { BlitKind.FourTap, BlitKind.Plain, BlitKind.Material }, blits.Select(b => b.Kind));
        AssertOffsets(PassWorld.Cone(1f), blits[0]);
        // Blit 2 is the cut-out here, because no blurs stand between the down-sample and the
        // background copy.
        Assert.Same(blits[0].Destination, blits[2].Source);
    }

    /// <summary>
    /// The spread is the step between blurs: at 1.5 the offsets are 0.5, 0.5 + 1.5 = 2 and 0.5 + 3
    /// = 3.5. The down-sample at index 0 does not depend on it and is left out.
    /// </summary>
    [Fact]
    public void BlurSpreadWidensEachPass()
    {
        var world = new PassWorld(configure: p => p.blurSpread = 1.5f);
        AssertOffsets(PassWorld.Cone(0.5f), world.Blits[1]);
        AssertOffsets(PassWorld.Cone(2f), world.Blits[2]);
        AssertOffsets(PassWorld.Cone(3.5f), world.Blits[3]);
    }

    [Fact]
    public void EveryWorkingTextureGoesBackAndSteadyFramesMakeNoNewOnes()
    {
        var world = new PassWorld();
        // the camera's picture, the down-sample and three blurs
        Assert.Equal(5, world.Inner.TemporariesTaken);
        Assert.Equal(0, world.Inner.OutstandingTemporaries);
        // The baseline is read after the first frame, which fills the pool. From then on, taking a
        // temporary must reuse an existing texture, so neither the created nor the live count may
        // grow over the next 20 frames.
        int created = world.Inner.TemporariesCreated;
        int live = world.Inner.LiveTextureCount;

        world.Frames(20);

        Assert.Equal(0, world.Inner.OutstandingTemporaries);
        Assert.Equal(created, world.Inner.TemporariesCreated);
        Assert.Equal(live, world.Inner.LiveTextureCount);
    }

    /// <summary>
    /// Each row holds a label, a change to the pass, a change to the targets and the exact list of
    /// questions the checks should ask. The list ends at the check that failed. An empty blur
    /// shader name fails without a shader question, so that row lists "image passes" alone.
    /// </summary>
    public static TheoryData<string, Action<MetaballCameraEffect>, Action<HeadlessRenderTargets>, string[]> FailedChecks => new()
    {
        { "no image passes", _ => { }, t => t.ImagePassesSupported = false, new[] { "image passes" } },
        { "no blur shader named", p => p.blurShader = "", _ => { }, new[] { "image passes" } },
        { "blur shader unsupported", _ => { }, t => t.UnsupportedShaders.Add(PassWorld.Blur), new[] { "image passes", PassWorld.Blur } },
        { "cut-out shader unsupported", _ => { }, t => t.UnsupportedShaders.Add(PassWorld.CutOut),
            new[] { "image passes", PassWorld.Blur, PassWorld.CutOut } },
        // the first failure stops the checks: the blur shader is never asked about
        { "no image passes and no shaders", _ => { }, t =>
            {
                t.ImagePassesSupported = false;
                t.UnsupportedShaders.Add(PassWorld.Blur);
                t.UnsupportedShaders.Add(PassWorld.CutOut);
            }, new[] { "image passes" } },
    };

    [Theory]
    [MemberData(nameof(FailedChecks))]
    public void AFailedStartUpCheckSwitchesThePassOffAndGivesTheBackgroundCameraTheScreenBack(
        string why, Action<MetaballCameraEffect> configure, Action<HeadlessRenderTargets> prepare, string[] asked)
    {
        // The checks run inside this constructor, so the questions, the log line and the disabled
        // state can be asserted before another frame is run.
        var world = new PassWorld(configure: configure, prepareTargets: prepare);

        Assert.False(world.WaterPass.Enabled, why);
        Assert.Equal(asked, world.Targets.Questions);
        Assert.Null(world.WaterPass.BackgroundTexture);
        Assert.Null(world.Main.TargetTexture);
        // Counting the line, rather than looking for it, also catches a pass that reports its
        // failure twice.
        Assert.Equal(1, world.Engine.Log.Lines.Count(l => l.Text.StartsWith("MetaballCameraEffect on 'WaterView': switched off", StringComparison.Ordinal)));

        // From now on both cameras draw onto the screen, the drops plainly over the picture, and the
        // background texture is gone.
        world.Frames(1);
        Assert.Empty(world.Blits);
        // The paint log is cleared at the start of each drawn frame, so this is the last frame
        // alone: main camera first, then water, both on the screen.
        Assert.Equal(new[] { (world.Main, world.Inner.Screen), (world.Water, world.Inner.Screen) },
            world.Painted.Select(p => (p.Camera, p.Target)));
        Assert.Equal(0, world.Inner.LiveTextureCount); // the checks ran before anything was drawn
    }

    [Fact]
    public void AllChecksPassingLeavesThePassOnHavingAskedInOrder()
    {
        var world = new PassWorld();
        Assert.True(world.WaterPass.Enabled);
        // The comparison is exact, so asking twice or in another order fails too. The failure rows
        // above rely on this order.
        Assert.Equal(new[] { "image passes", PassWorld.Blur, PassWorld.CutOut }, world.Targets.Questions);
    }

    /// <summary>
    /// The fallback must restore the remembered target rather than simply clear it to null, and
    /// must not destroy a texture the pass did not create.
    /// </summary>
    [Fact]
    public void TheFallbackGivesBackTheTargetTheBackgroundCameraHadBefore()
    {
        var world = new PassWorld(configure: p => p.blurShader = "", mainHasOwnTarget: true);
        Assert.False(world.WaterPass.Enabled);
        Assert.Same(world.MainOwnTarget, world.Main.TargetTexture);
        Assert.False(world.MainOwnTarget!.IsDestroyed);
    }

    /// <summary>
    /// One zero dimension is enough: no background texture is made, the main camera keeps its null
    /// target, and later frames produce no blits.
    /// </summary>
    [Fact]
    public void AScreenWithNoSizeLeavesTheBackgroundCameraAlone()
    {
        var world = new PassWorld(screenWidth: 0, screenHeight: 960);
        Assert.Null(world.WaterPass.BackgroundTexture);
        Assert.Null(world.Main.TargetTexture);
        Assert.Equal(0, world.Inner.LiveTextureCount);
        world.Frames(2);
        Assert.Empty(world.Blits);
    }

    [Fact]
    public void SwitchingThePassOffDropsTheBlurMaterialAndGivesTheScreenBack()
    {
        var world = new PassWorld();
        // Kept from before the switch so that the comparison at the end can show a new blur
        // material was made, not the old one reused.
        Material blurBefore = world.Blits[0].Material!;
        RenderTexture background = world.WaterPass.BackgroundTexture!;

        world.WaterPass.Enabled = false;
        world.Frames(1);
        Assert.True(background.IsDestroyed);
        Assert.Null(world.Main.TargetTexture);
        Assert.Empty(world.Blits);

        world.WaterPass.Enabled = true;
        // Switching back on takes a frame before there are blits to read, and the main camera must
        // then point at a live background again.
        world.Frames(1);
        Assert.NotSame(blurBefore, world.Blits[0].Material);
        Assert.Same(world.WaterPass.BackgroundTexture, world.Main.TargetTexture);
        Assert.False(world.WaterPass.BackgroundTexture!.IsDestroyed);
    }

    [Fact]
    public void ASteadyRunOfThePassAllocatesNothing()
    {
        var world = new PassWorld();
        IRenderTargets targets = world.Targets;
        RenderTexture source = targets.Create(540, 960);
        // Three unmeasured runs let one-time costs, such as pooled textures and growing lists,
        // happen before the count starts.
        for (int i = 0; i < 3; i++) Run();
        // This counter covers the current thread alone, so tests running in parallel do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Called directly and never turned into a delegate, so capturing the locals needs no heap
        // object that would spoil the zero.
        void Run()
        {
            targets.BeginFrame();
            world.WaterPass.RenderImage(targets, source, targets.Screen);
        }
    }
}
