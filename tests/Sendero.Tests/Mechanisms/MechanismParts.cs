using System.Numerics;
using Sendero.Game.Mechanisms;
using Sendero.Platform.Animation;
using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Tests.Hero;

namespace Sendero.Tests.Mechanisms;

/// <summary>A moving platform as a test builds it: the platform, its two destinations and its ride area.</summary>
internal sealed record Platform(Entity Entity, MovingPlatform Script, Entity Go, Entity Back, Entity? Ride)
{
    public Vector2 Position => Entity.Position;
}

/// <summary>A lever as a test builds it, with the animated platform it starts.</summary>
internal sealed record Lever(Entity Entity, InterruptorPalancaScript Script, SoundSource Sound, AnimationStateMachine Animator,
    BoxCollider Box, Entity Platform, AnimationStateMachine PlatformAnimator);

/// <summary>A floor button as a test builds it, with its two looks.</summary>
internal sealed record Button(Entity Entity, BotonScript Script, SoundSource Sound, BoxCollider Box, Entity Normal, Entity Pressed);

/// <summary>
/// Mechanisms built in code into a <see cref="HeroWorld"/> level (its floor's top is y = 0, the hero starts
/// at the origin and walks right after two seconds). A platform's origin is the top of its deck, a solid
/// box on the ground layer under a kinematic body; its ride area, tagged "Plataforma", sits on the deck's
/// middle, narrow enough that the hero stands wholly on the deck when it stops him.
/// </summary>
internal static class MechanismParts
{
    public const string ClickSound = "clic";
    public static readonly Vector2 DeckSize = new(1.2f, 0.3f);
    public static readonly Vector2 RideSize = new(0.2f, 0.5f);

    private const string Sounds = """
    { "sounds": {
      "paso": { "wave": "square", "frequency": 300, "duration": 0.3, "volume": 0.5 },
      "clic": { "wave": "triangle", "frequency": 600, "duration": 0.05, "volume": 0.4 }
    } }
    """;

    /// <summary>Gives the world's engine the button's and lever's sound beside the hero's footsteps.</summary>
    public static HeroWorld WithSounds(this HeroWorld world)
    {
        var library = new SoundLibrary();
        library.AddFile("mechanisms.json", Sounds);
        Assert.Empty(library.Errors);
        world.Engine.Audio.Library = library;
        return world;
    }

    public static Entity Point(Scene s, string name, Vector2 at)
    {
        Entity e = s.CreateEntity(name);
        e.LocalPosition = at;
        return e;
    }

    /// <summary>A platform at <paramref name="at"/> heading for <paramref name="go"/>, returning to <paramref name="back"/>.</summary>
    public static Platform AddPlatform<T>(Scene s, Vector2 at, Vector2 go, Vector2 back, float speed, float repeat,
        bool ride = false) where T : MovingPlatform, new()
    {
        Entity goPoint = Point(s, "Ida", go);
        Entity backPoint = Point(s, "Vuelta", back);
        Entity platform = s.CreateEntity("Plataforma");
        platform.Layer = HeroWorld.GroundLayer;
        platform.LocalPosition = at;
        platform.AddComponent(new RigidBody { Kind = BodyKind.Kinematic });
        platform.AddComponent(new BoxCollider { Size = DeckSize, Offset = new Vector2(0f, -DeckSize.Y * 0.5f) });

        Entity? rideArea = null;
        if (ride)
        {
            rideArea = s.CreateEntity("Sube", platform);
            rideArea.Tag = "Plataforma";
            rideArea.LocalPosition = new Vector2(0f, 0.3f);
            rideArea.AddComponent(new BoxCollider { Size = RideSize, IsTrigger = true });
        }

        var script = platform.AddComponent<T>();
        script.speed = speed;
        script.RepetirSpeed = repeat;
        script.targetGo = goPoint;
        script.targetBack = backPoint;
        if (script is PlataformaAutomaticaScript automatic) automatic.BoxTrigger = rideArea;
        return new Platform(platform, script, goPoint, backPoint, rideArea);
    }

    /// <summary>A fixed trigger area of the given tag with no body, like a pin's.</summary>
    public static Entity Area(Scene s, string tag, Vector2 at, Vector2 size) => HeroWorld.Trigger(s, tag, at, size);

    /// <summary>A lever standing on the floor at x, its box reaching up a unit; its platform elsewhere.</summary>
    public static Lever AddLever(Scene s, float x)
    {
        Entity lever = s.CreateEntity("Palanca");
        lever.LocalPosition = new Vector2(x, 0f);
        var animator = lever.AddComponent<AnimationStateMachine>();
        var sound = new SoundSource { Clip = ClickSound };
        lever.AddComponent(sound);
        var box = new BoxCollider { Size = new Vector2(0.3f, 1f), Offset = new Vector2(0f, 0.5f), IsTrigger = true };
        lever.AddComponent(box);
        Entity platform = s.CreateEntity("Puente");
        platform.LocalPosition = new Vector2(x + 2f, 0f);
        var platformAnimator = platform.AddComponent<AnimationStateMachine>();
        var script = lever.AddComponent<InterruptorPalancaScript>();
        script.Plataforma = platform;
        return new Lever(lever, script, sound, animator, box, platform, platformAnimator);
    }

    /// <summary>A floor button at x with its raised and pressed looks, starting the given platform.</summary>
    public static Button AddButton(Scene s, float x, Entity platform)
    {
        Entity button = s.CreateEntity("Boton");
        button.LocalPosition = new Vector2(x, 0f);
        var sound = new SoundSource { Clip = ClickSound };
        button.AddComponent(sound);
        var box = new BoxCollider { Size = new Vector2(0.4f, 0.3f), Offset = new Vector2(0f, 0.15f), IsTrigger = true };
        button.AddComponent(box);
        Entity normal = s.CreateEntity("Normal", button);
        Entity pressed = s.CreateEntity("Presionado", button);
        pressed.SetActive(false);
        var script = button.AddComponent<BotonScript>();
        script.PlataformaCafeHijo = platform;
        script.Normal = normal;
        script.Presionado = pressed;
        return new Button(button, script, sound, box, normal, pressed);
    }

    /// <summary>Runs frames until the condition holds, at most the given game seconds; false if it never did.</summary>
    public static bool RunUntil(this HeroWorld world, Func<bool> condition, float seconds)
    {
        int frames = (int)MathF.Round(seconds / HeroWorld.Dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            world.Frames(1);
        }
        return condition();
    }

    public static int Plays(this HeroWorld world, string sound)
    {
        int plays = 0;
        foreach (AudioRecord r in world.Audio.Records) if (r.Action == AudioAction.Play && r.Sound == sound) plays++;
        return plays;
    }

    /// <summary>Warnings the log holds that name the given behaviour.</summary>
    public static int WarningsOf(this HeroWorld world, string behaviour)
    {
        int n = 0;
        foreach (LogLine line in world.Engine.Log.Lines)
            if (line.Level == LogLevel.Warning && line.Text.StartsWith(behaviour + " on ", StringComparison.Ordinal)) n++;
        return n;
    }
}
