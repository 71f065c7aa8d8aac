using System.Numerics;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Input;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Platform.UI;

namespace Sendero.Tests.Input;

/// <summary>The engine's own routing, with nothing stood in: the UI first, then the topmost collider by draw order,
/// seen through the main camera (or the engine's view when the scene has none).</summary>
public class PointerRoutingTests
{
    private sealed class OverRecorder : Behaviour
    {
        public List<string> Heard = null!;
        protected internal override void OnPointerOver() => Heard.Add(Entity.Name);
    }

    private sealed class FixedPointer : IPointerSource
    {
        public Vector2 Screen;
        public PointerSample Read() => new(Screen, false);
    }

    private sealed class Stage
    {
        public readonly List<string> Heard = new();
        public readonly Engine Engine;
        private readonly FixedPointer _pointer = new();

        public Stage(Action<Scene, Stage> build)
        {
            Engine = new Engine(AppServices.ForTests(Path.GetTempPath()), new CodeSceneSource().Add("S", s => build(s, this)));
            Engine.Pointer.Source = _pointer;
            Engine.LoadScene("S");
            Engine.RunFrame(1 / 60f);
            Heard.Clear();
        }

        /// <summary>A box one unit across at (x, y) that notes when the pointer is over it.</summary>
        public Entity Box(Scene s, string name, float x = 0, float y = 0)
        {
            Entity e = s.CreateEntity(name);
            e.LocalPosition = new Vector2(x, y);
            e.AddComponent(new BoxCollider { Size = Vector2.One });
            e.AddComponent(new OverRecorder { Heard = Heard });
            return e;
        }

        public string? OverAfterPointingAt(Vector2 screen)
        {
            _pointer.Screen = screen;
            Engine.RunFrame(1 / 60f);
            return Heard.Count == 0 ? null : string.Join(' ', Heard);
        }
    }

    /// <summary>Each box: "name:Layer/order" a sprite of its own, "name:child:Layer/order" a sprite on a child,
    /// "name:-" nothing drawn.</summary>
    private static void BuildBoxes(Scene s, Stage stage, string boxes)
    {
        foreach (string box in boxes.Split(' '))
        {
            string[] parts = box.Split(':');
            Entity e = stage.Box(s, parts[0]);
            if (parts[1] == "-") continue;
            Entity drawn = parts[1] == "child" ? s.CreateEntity("Art", e) : e;
            string[] layerAndOrder = parts[^1].Split('/');
            drawn.AddComponent(new Sprite { SortingLayer = layerAndOrder[0], Order = int.Parse(layerAndOrder[1]) });
        }
    }

    [Theory]
    [InlineData("A:Default/0 B:Default/5", "B")]
    [InlineData("A:Default/5 B:Default/-2", "A")]
    [InlineData("A:Foreground/-9 B:Default/9", "A")]
    [InlineData("A:Background/0 B:Effects/0 C:Default/0", "B")]
    [InlineData("A:- B:Sky/-100", "B")]
    [InlineData("A:child:Liquid/0 B:Default/3", "A")]
    public void OfOverlappingCollidersTheOneDrawnOnTopGetsThePointer(string boxes, string expected)
    {
        var stage = new Stage((s, st) => BuildBoxes(s, st, boxes));
        Assert.Equal(expected, stage.OverAfterPointingAt(stage.Engine.Pointer.WorldToScreen(Vector2.Zero)));
    }

    [Fact]
    public void UiThatBlocksThePointerKeepsItFromTheColliderBelow()
    {
        Entity shield = null!;
        var stage = new Stage((s, st) =>
        {
            st.Box(s, "Pin");
            Entity canvas = s.CreateEntity("Canvas");
            canvas.AddComponent<Canvas>();
            shield = s.CreateEntity("Shield", canvas);
            shield.AddComponent<UiRect>().Stretch = true;
            shield.AddComponent<UiImage>().BlocksPointer = true;
        });
        Vector2 onPin = stage.Engine.Pointer.WorldToScreen(Vector2.Zero);
        Assert.Null(stage.OverAfterPointingAt(onPin));
        Assert.True(stage.Engine.Pointer.TakenByUi);

        shield.SetActive(false);
        Assert.Equal("Pin", stage.OverAfterPointingAt(onPin));
    }

    [Theory]
    [InlineData(false, "Near")]
    [InlineData(true, "Far")]
    public void TheScreenIsSeenThroughTheMainCameraOrElseTheView(bool withCamera, string expected)
    {
        // The middle of the screen is the origin through the view, and (20, 0) through the camera.
        var stage = new Stage((s, st) =>
        {
            st.Box(s, "Near");
            st.Box(s, "Far", 20, 0);
            if (!withCamera) return;
            Entity camera = s.CreateEntity("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.LocalPosition = new Vector2(20, 0);
            camera.AddComponent<Camera>().OrthographicSize = 5f;
        });
        var middle = new Vector2(RenderSystem.DesignWidth / 2f, RenderSystem.DesignHeight / 2f);
        Assert.Equal(expected, stage.OverAfterPointingAt(middle));
        Assert.Equal(middle, stage.Engine.Pointer.WorldToScreen(stage.Engine.Pointer.WorldPosition));
    }

    [Theory]
    [InlineData(540f, 480f, "Door")]   // the picture's right edge
    [InlineData(560f, 480f, null)]     // in the letterbox beside it: the same box, but past what the player sees
    [InlineData(500f, -10f, null)]     // above the picture
    public void WhatLiesBeyondThePictureGetsNoPointer(float x, float y, string? expected)
    {
        // A box one unit across straddling the view's right edge (x = 2.8125) at mid height, and one at the top.
        var stage = new Stage((s, st) =>
        {
            st.Box(s, "Door", 3f, 0);
            st.Box(s, "Top", 2.4f, 5.2f);
        });
        Assert.Equal(expected, stage.OverAfterPointingAt(new Vector2(x, y)));
    }
}
