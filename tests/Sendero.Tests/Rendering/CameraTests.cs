/*
 * Checks how a camera maps screen pixels to world units, the order cameras run in, and the layer
 * mask. The mapping tests get their camera from MakeCamera, which builds a one-camera scene and
 * runs a frame through RenderFixture, and their expected values assume a 540 by 960 screen. The
 * ordering test reads the engine's camera list instead, while the mask test needs neither entity
 * nor engine.
 */
using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Rendering;

namespace Sendero.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vector2 position, float size, float depth = 0, string tag = "")
    {
        Camera? camera = null;
        RenderFixture.Run(s =>
        {
            Entity e = s.CreateEntity("cam");
            e.LocalPosition = position;
            e.Tag = tag;
            camera = e.AddComponent<Camera>();
            camera.OrthographicSize = size;
            camera.Depth = depth;
        });
        return camera!;
    }

    /// <summary>
    /// OrthographicSize is half the visible height, so a unit spans 960 / (2 * size) pixels. At
    /// size 5 that is 96, which puts pixel 0, 270 left of centre, at -2.8125; at size 2 it is 240,
    /// so pixel y 240 lies one unit above the camera's -1, at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 270, 480, 0, 0)]      // centre of the screen is the camera's position
    [InlineData(0, 0, 5, 0, 0, -2.8125, 5)]    // top-left: half the width left, half the height up
    [InlineData(0, 0, 5, 540, 960, 2.8125, -5)]
    [InlineData(3, -1, 2, 270, 240, 3, 0)]     // 96 px a quarter of the screen up at size 2 = 1 unit
    public void ScreenPixelsMapToTheWorldWithYUp(float cx, float cy, float size, float px, float py, float wx, float wy)
    {
        Camera camera = MakeCamera(new Vector2(cx, cy), size);
        Vector2 world = camera.ScreenToWorld(new Vector2(px, py));
        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
    }

    [Theory]
    [InlineData(0, 0, 5, 12.5f, 33f)]
    [InlineData(-7.25f, 4.5f, 3.2f, 530f, 1f)]
    [InlineData(100f, -40f, 0.75f, 0f, 959f)]
    public void ScreenToWorldAndBackIsTheSamePixel(float cx, float cy, float size, float px, float py)
    {
        Camera camera = MakeCamera(new Vector2(cx, cy), size);
        Vector2 back = camera.WorldToScreen(camera.ScreenToWorld(new Vector2(px, py)));
        Assert.Equal(px, back.X, 2);
        Assert.Equal(py, back.Y, 2);
    }

    [Fact]
    public void CamerasRunInDepthOrderAndTheTaggedOneIsMain()
    {
        var engine = RenderFixture.Run(s =>
        {
            s.CreateEntity("front").AddComponent<Camera>().Depth = 2;
            s.CreateEntity("back").AddComponent<Camera>().Depth = -1;
            Entity main = s.CreateEntity("main");
            main.Tag = Camera.MainCameraTag;
            main.AddComponent<Camera>().Depth = 0;
        });
        Assert.Equal(new[] { "back", "main", "front" }, engine.Rendering.Cameras.Select(c => c.Entity.Name));
        Assert.Equal("main", engine.Rendering.MainCamera!.Entity.Name);

        // No frame runs after this change, so reading the list must already show the order 0, 2,
        // 5.
        engine.Rendering.Cameras[0].Depth = 5;
        Assert.Equal(new[] { "main", "front", "back" }, engine.Rendering.Cameras.Select(c => c.Entity.Name));
    }

    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(-1, 31, true)]
    [InlineData(0b100, 2, true)]
    [InlineData(0b100, 3, false)]
    [InlineData(~(1 << 4), 4, false)]
    public void TheCullingMaskHasABitPerEntityLayer(int mask, int layer, bool drawn)
    {
        // -1 sets all 32 bits, so layers 0 and 31 both pass; ~(1 << 4) clears bit 4 alone.
        var camera = new Camera { CullingMask = mask };
        Assert.Equal(drawn, camera.Draws(layer));
    }
}
