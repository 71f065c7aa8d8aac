using System.Numerics;
using Sendero.Game.Pins;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Input;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.Pins;

/// <summary>The pointer as a test holds it: where it is on the screen and whether the button is down.</summary>
internal sealed class FakePointer : IPointerSource
{
    public Vector2 ScreenPosition;
    public bool Held;
    public bool Present = true;

    public PointerSample Read() => new(ScreenPosition, Held, Present);
}

/// <summary>One pin as the scene has it: the pin, its tip, its highlight, and what they played.</summary>
internal sealed record Pin(Entity Entity, LlaveScript Script, AnimationWatch Animation, Entity Tip, Entity Highlight, AnimationWatch HighlightAnimation)
{
    public Vector2 Centre => Entity.Position;
    public Vector2 TipCentre => Tip.Position;
}

/// <summary>Marks the trigger contacts its entity gets, the way the hero stops at a pin and goes on.</summary>
internal sealed class ContactWatch : Behaviour
{
    public readonly List<string> Events = new();

    protected internal override void OnTriggerBegin(Collider other) => Events.Add("begin " + other.Entity.Name);
    protected internal override void OnTriggerEnd(Collider other) => Events.Add("end " + other.Entity.Name);
    protected internal override void OnTriggerPersist(Collider other)
    {
        string note = "persist " + other.Entity.Name;
        if (Events.Count == 0 || Events[^1] != note) Events.Add(note);
    }
}

/// <summary>
/// A small level of pins in code. The pointer is given in world metres, turned into the screen point the
/// engine sees it through, and the engine picks the collider under it as in the game. Pins sit on <see cref="PinLayer"/> and are blocked by
/// that layer alone; their tips are on a layer of their own so that no ray sees them.
/// </summary>
internal sealed class PinWorld
{
    public const float Dt = 1f / 60f;
    public const int PinLayer = 8;
    public const int PinMask = 1 << PinLayer;
    public const int TipLayer = 9;
    public const int SceneryLayer = 0;
    public const float RayLength = 1.5f;
    public const float PinWidth = 0.2f;
    public const float PinHeight = 1f;

    public static readonly CodeTemplate RemovalSound = new("templates/SonidoRemover", "SonidoRemover", _ => { });
    public static readonly CodeTemplate RefusalSound = new("templates/SonidoNoSePuedeRemover", "SonidoNoSePuedeRemover", _ => { });

    public readonly Engine Engine;
    public readonly FakePointer Pointer = new();

    public PinWorld(Action<Scene, PinWorld> build)
    {
        Engine = new Engine(AppServices.ForTests(Path.Combine(Path.GetTempPath(), "sendero-pins-tests")),
            new CodeSceneSource().Add("Nivel 1", s => build(s, this)));
        Engine.Animation.Library = TestAnimations.Library();
        Engine.Pointer.Source = Pointer;
        Engine.LoadScene("Nivel 1");
        PointAt(new Vector2(100f, 100f));
        Engine.RunFrame(Dt);
    }

    /// <summary>A pin standing upright at (x, y); rays holds the enabled directions as letters L, R, U, D.</summary>
    public Pin AddPin(Scene s, string name, float x, float y, string rays)
    {
        Entity pin = s.CreateEntity(name);
        pin.Tag = "Llave";
        pin.Layer = PinLayer;
        pin.LocalPosition = new Vector2(x, y);
        pin.AddComponent(new BoxCollider { Size = new Vector2(PinWidth, PinHeight), IsTrigger = true });
        AnimationWatch animation = TestAnimations.Animate(pin, TestAnimations.Pin);

        Entity origin = s.CreateEntity("Rayo", pin);
        Entity tip = s.CreateEntity("Punta", pin);
        tip.Layer = TipLayer;
        tip.LocalPosition = new Vector2(0f, PinHeight * 0.5f + 0.2f);
        tip.AddComponent(new BoxCollider { Size = new Vector2(0.3f, 0.3f), IsTrigger = true });
        tip.AddComponent<LlavePuntaScript>().Llave = pin;

        Entity highlight = s.CreateEntity("EfectoAmarillo", pin);
        highlight.AddComponent<EfectoAmarillo>();
        AnimationWatch highlightAnimation = TestAnimations.Animate(highlight, TestAnimations.Highlight);

        var script = pin.AddComponent<LlaveScript>();
        script.ObjetoEfectoAmarillo = highlight;
        script.Layer = PinMask;
        script.Distan = RayLength;
        script.rayo = origin;
        script.RayoIzquerda = rays.Contains('L');
        script.RayoDerecha = rays.Contains('R');
        script.RayoArriba = rays.Contains('U');
        script.RayoAbajo = rays.Contains('D');
        script.SonidoRemover = RemovalSound;
        script.SonidoNoSePuedeRemover = RefusalSound;
        return new Pin(pin, script, animation, tip, highlight, highlightAnimation);
    }

    /// <summary>A small solid block, of the kind that lies across a pin's way when it is on the pin layer.</summary>
    public static Entity AddBlock(Scene s, string name, float x, float y, int layer = PinLayer)
    {
        Entity block = s.CreateEntity(name);
        block.Layer = layer;
        block.LocalPosition = new Vector2(x, y);
        block.AddComponent(new BoxCollider { Size = new Vector2(0.2f, 0.2f) });
        return block;
    }

    public void MoveTo(Vector2 at)
    {
        PointAt(at);
        Frame();
    }

    public void Press(Vector2 at)
    {
        PointAt(at);
        Pointer.Held = true;
        Frame();
    }

    private void PointAt(Vector2 world) => Pointer.ScreenPosition = Engine.Pointer.WorldToScreen(world);

    public void Release()
    {
        Pointer.Held = false;
        Frame();
    }

    /// <summary>Press and release at one place, a frame each.</summary>
    public void Tap(Vector2 at)
    {
        Press(at);
        Release();
    }

    public void Frame() => Engine.RunFrame(Dt);

    public void Seconds(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Copies of a template spawned into the scene and still there.</summary>
    public int Spawned(Template template)
    {
        int n = 0;
        var all = new List<Entity>();
        Engine.ActiveScene.CollectAll(all);
        foreach (Entity e in all) if (e.TemplatePath == template.Path) n++;
        return n;
    }

    public int LogCount(string text)
    {
        int n = 0;
        foreach (LogLine line in Engine.Log.Lines) if (line.Text == text) n++;
        return n;
    }
}
