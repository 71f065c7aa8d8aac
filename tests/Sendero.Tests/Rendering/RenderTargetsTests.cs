/*
 * Checks post-render passes and the pool of temporary textures they draw with, using headless
 * targets that record blits and count textures. LiquidScene sets up two cameras, a QuarterBlurPass
 * on the second, and runs one frame; FailingPass covers a pass that throws. The passes register
 * themselves with the engine when enabled, and the engine then calls RenderImage with a source and
 * a destination. The last tests drive HeadlessRenderTargets directly, without an engine.
 */
using System.Numerics;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Rendering;

namespace Sendero.Tests.Rendering;

public class RenderTargetsTests
{
    // A pass shaped like a liquid pass: shrink the source to a quarter, blur it twice, composite.
    private sealed class QuarterBlurPass : Behaviour, IPostRenderPass
    {
        /// <summary>
        /// The materials are public so that a test can check by reference which one a recorded blit
        /// used.
        /// </summary>
        public Material Blur = new("blur");
        public Material CutOut = new("cutout");
        public int Runs;

        /// <summary>
        /// Names the camera whose picture arrives as the source, here the one on the pass's own
        /// entity.
        /// </summary>
        public Camera? SourceCamera => Entity.GetComponent<Camera>();

        protected internal override void OnEnabled() => Engine.Rendering.AddPostRenderPass(this);
        protected internal override void OnDisabled() => Engine.Rendering.RemovePostRenderPass(this);

        public void RenderImage(IRenderTargets targets, RenderTexture source, RenderTexture destination)
        {
            Runs++;
            // Integer division drops the remainder: 1081 x 1920 gives 270 x 480.
            int w = source.Width / 4, h = source.Height / 4;
            RenderTexture buffer = targets.GetTemporary(w, h);
            targets.BlitFourTap(source, buffer, Blur, new(-1, -1), new(-1, 1), new(1, 1), new(1, -1));
            for (int i = 0; i < 2; i++)
            {
                // The next texture is taken before the current one is released, so a blit never
                // reads and writes the same texture. After the swap, one temporary is held again,
                // and the release after the loop returns the last.
                RenderTexture next = targets.GetTemporary(w, h);
                // The offset widens from 0.5 to 1.1, so the second blur's fourth tap is (1.1,
                // -1.1).
                float o = 0.5f + 0.6f * i;
                targets.BlitFourTap(buffer, next, Blur, new(-o, -o), new(-o, o), new(o, o), new(o, -o));
                targets.ReleaseTemporary(buffer);
                buffer = next;
            }
            targets.Blit(buffer, destination, CutOut);
            targets.ReleaseTemporary(buffer);
        }
    }

    /// <summary>
    /// Loading with no frames lets the targets be replaced before anything is drawn. One frame then
    /// runs, so callers start with Runs at 1 and that frame's blits recorded.
    /// </summary>
    private static (Engine Engine, QuarterBlurPass Pass, HeadlessRenderTargets Targets) LiquidScene(int width = 1081, int height = 1920)
    {
        QuarterBlurPass? pass = null;
        Engine engine = RenderFixture.Run(s =>
        {
            s.CreateEntity("background").AddComponent<Camera>();
            Entity liquid = s.CreateEntity("liquid");
            liquid.AddComponent<Camera>().Depth = 1;
            pass = liquid.AddComponent<QuarterBlurPass>();
        }, frames: 0);
        var targets = new HeadlessRenderTargets(width, height);
        engine.Rendering.Targets = targets;
        engine.RunFrame(1 / 60f);
        return (engine, pass!, targets);
    }

    [Fact]
    public void APassGetsItsCamerasPictureAndGivesBackEveryTexture()
    {
        var (_, pass, targets) = LiquidScene();
        Assert.Equal(1, pass.Runs);
        // the camera's picture (full size), then buffer + two blur buffers at a quarter
        Assert.Equal(4, targets.TemporariesTaken);
        Assert.Equal(0, targets.OutstandingTemporaries);

        var blits = targets.Blits;
        Assert.Equal(new[] { BlitKind.FourTap, BlitKind.FourTap, BlitKind.FourTap, BlitKind.Material }, blits.Select(b => b.Kind));
        Assert.Equal((1081, 1920), (blits[0].Source.Width, blits[0].Source.Height));
        Assert.All(blits.Take(3), b => Assert.Equal((270, 480), (b.Destination.Width, b.Destination.Height)));
        Assert.Equal(new Vector2(1.1f, -1.1f), blits[2].Offset3);
        // The pass writes its composite directly to the screen, with no further copy after it.
        Assert.Same(targets.Screen, blits[3].Destination);
        Assert.Same(pass.CutOut, blits[3].Material);
    }

    [Fact]
    public void SteadyFramesReuseThePooledTextures()
    {
        var (engine, pass, targets) = LiquidScene();
        // The first frame has already filled the pool, so ten more may take textures from it but
        // not create new ones.
        int created = targets.TemporariesCreated;
        for (int i = 0; i < 10; i++) engine.RunFrame(1 / 60f);
        Assert.Equal(11, pass.Runs);
        Assert.Equal(created, targets.TemporariesCreated);
        Assert.Equal(0, targets.OutstandingTemporaries);
        Assert.Equal(4, targets.Blits.Count); // only this frame's
    }

    [Fact]
    public void ADisabledPassDoesNotRunAndTheCameraDrawsStraightToItsTarget()
    {
        var (engine, pass, targets) = LiquidScene();
        // Disabling reaches OnDisabled, which removes the pass. With no pass left, even the
        // full-size source texture is not taken, hence the unchanged count.
        pass.Enabled = false;
        int taken = targets.TemporariesTaken;
        engine.RunFrame(1 / 60f);
        Assert.Equal(1, pass.Runs);
        Assert.Equal(taken, targets.TemporariesTaken);
        Assert.Empty(targets.Blits);
    }

    private sealed class FailingPass : Behaviour, IPostRenderPass
    {
        /// <summary>
        /// With no source camera the pass is still run and still receives a pooled source: one per
        /// frame, two over the test's two frames.
        /// </summary>
        public Camera? SourceCamera => null;
        protected internal override void OnEnabled() => Engine.Rendering.AddPostRenderPass(this);
        public void RenderImage(IRenderTargets targets, RenderTexture source, RenderTexture destination) =>
            throw new InvalidOperationException("no shader");
    }

    [Fact]
    public void AFailingPassIsLoggedAndItsSourceStillGoesBack()
    {
        // Two frames show that the exception does not stop the engine or unregister the pass: it
        // fails, and is logged, once in each.
        Engine engine = RenderFixture.Run(s => s.CreateEntity("fx").AddComponent<FailingPass>(), frames: 2);
        var targets = (HeadlessRenderTargets)engine.Rendering.Targets;
        Assert.Equal(0, targets.OutstandingTemporaries);
        Assert.Equal(2, targets.TemporariesTaken);
        Assert.Equal(2, engine.Log.Lines.Count(l => l.Text == "FailingPass.RenderImage on 'fx' failed: InvalidOperationException: no shader"));
    }

    /// <summary>
    /// Pairs a fragment of the expected message with the misuse that triggers it. The exception
    /// type is left open.
    /// </summary>
    public static TheoryData<string, Action<HeadlessRenderTargets>> Misuses => new()
    {
        { "already given back", t => { var x = t.GetTemporary(4, 4); t.ReleaseTemporary(x); t.ReleaseTemporary(x); } },
        { "not taken from the pool", t => t.ReleaseTemporary(t.Create(4, 4)) },
        { "is temporary", t => t.Destroy(t.GetTemporary(4, 4)) },
        { "was given back", t => { var x = t.GetTemporary(4, 4); t.ReleaseTemporary(x); t.Blit(x, t.Screen); } },
        { "was destroyed", t => { var x = t.Create(4, 4); t.Destroy(x); t.Blit(t.Screen, x); } },
        { "positive size", t => t.GetTemporary(0, 4) },
        { "depth buffer", t => t.Create(4, 4, depthBits: 8) },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void MisusesAreRefusedWithAReason(string reason, Action<HeadlessRenderTargets> misuse)
    {
        var targets = new HeadlessRenderTargets();
        Exception ex = Assert.ThrowsAny<Exception>(() => misuse(targets));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void PooledTexturesNobodyTakesAreFreedAfterAWhile()
    {
        var targets = new HeadlessRenderTargets();
        // Leaves one free texture in the pool; with the created one below, two are live. Only the
        // pooled one ages out as frames begin, while a created texture stays until it is
        // destroyed.
        targets.ReleaseTemporary(targets.GetTemporary(8, 8));
        RenderTexture kept = targets.Create(8, 8, depthBits: 16);
        Assert.Equal(2, targets.LiveTextureCount);
        for (int i = 0; i < RenderTargetsBase.FramesBeforeUnusedTemporaryIsFreed; i++) targets.BeginFrame();
        Assert.Equal(1, targets.LiveTextureCount);
        Assert.Equal(0, targets.PooledFreeCount);
        Assert.False(kept.IsDestroyed);
    }
}
