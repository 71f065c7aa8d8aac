using System.Numerics;
using Sendero.Game.Hero;
using Sendero.Platform;
using Sendero.Platform.Animation;
using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.Hero;

/// <summary>
/// A level in code: a floor on the ground layer, the hero with his body, box, walking sound, sprite and
/// animation, his explosion, hit, swimming-sound and death-sound entities. Every "Nivel n" and "RunMode n"
/// builds the same layout, so a reload after a death rebuilds it; the fields name the objects of the scene
/// built last. Set the options before <see cref="Load"/>.
/// </summary>
internal sealed class HeroWorld
{
    public const float Dt = 1f / 60f;
    public const int GroundLayer = 1;
    public const int OtherLayer = 2;
    public const float HeroMass = 2f;

    private const string Sounds = """
    { "sounds": { "paso": { "wave": "square", "frequency": 300, "duration": 0.3, "volume": 0.5 } } }
    """;

    public readonly Engine Engine;
    public readonly HeadlessAudioBackend Audio = new();

    // ---- options -------------------------------------------------------------------------------
    public bool Floor = true;
    public bool Gravity = true;
    public float StartSpeed;
    public Vector2 HeroPosition = new(0f, 0.5f);
    public Vector2 HeroScale = Vector2.One;
    public Vector2 HeroSize = new(0.5f, 1f);
    public float Impulso = 6f;
    public float EsElNivel = 7f;
    public bool EsRunMode;
    /// <summary>Extra scene content, built before the hero.</summary>
    public Action<Scene, HeroWorld>? Before;
    /// <summary>Extra scene content, built after the hero.</summary>
    public Action<Scene, HeroWorld>? Extra;

    // ---- the scene built last -----------------------------------------------------------------
    public Entity Hero = null!;
    public PlayerController Controller = null!;
    public RigidBody Body = null!;
    public BoxCollider Box = null!;
    public SoundSource Sound = null!;
    public Sprite Sprite = null!;
    public AnimationStateMachine Animator = null!;
    public Entity Explosion = null!;
    public ExplosionCounter Explosions = null!;
    public AnimationStateMachine ExplosionAnimator = null!;
    public Entity HitEntity = null!;
    public Entity SwimSound = null!;
    public Entity DeathSound = null!;

    public HeroWorld()
    {
        var scenes = new CodeSceneSource();
        for (int n = 1; n <= 40; n++) scenes.Add("Nivel " + n, Build);
        for (int n = 1; n <= 3; n++) scenes.Add("RunMode" + n, Build);
        string tmp = Path.Combine(Path.GetTempPath(), "sendero-hero-tests");
        Engine = new Engine(AppServices.ForTests(tmp), scenes);
        Engine.Physics.Layers.SetName(GroundLayer, "Ground");
        Engine.Physics.Layers.SetName(OtherLayer, "Decor");
        var library = new SoundLibrary();
        library.AddFile("hero.json", Sounds);
        Assert.Empty(library.Errors);
        Engine.Audio.Library = library;
        Engine.Audio.Backend = Audio;
    }

    public string SceneName => Engine.ActiveScene.Name;

    /// <summary>Loads the scene and runs its first frame (creation, then the before-first-frame steps).</summary>
    public HeroWorld Load(string scene = "Nivel 7")
    {
        Engine.LoadScene(scene);
        Engine.RunFrame(Dt);
        return this;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(Dt);
    }

    /// <summary>Runs whole frames covering the given game seconds.</summary>
    public void RunFor(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    /// <summary>Runs frames until the game clock has reached the given time.</summary>
    public void RunUntil(double gameSeconds)
    {
        while (Engine.Time.Now < gameSeconds) Engine.RunFrame(Dt);
    }

    /// <summary>Lets the delayed start end, so the hero walks at speed 1 with his sound playing.</summary>
    public void Settle() => RunFor(PlayerController.StartDelay + 0.1f);

    public void Send(string message) => Hero.SendMessage(message);

    public int SoundPlays()
    {
        int plays = 0;
        foreach (AudioRecord r in Audio.Records) if (r.Action == AudioAction.Play) plays++;
        return plays;
    }

    public bool Logged(string text) => Engine.Log.Contains(text);

    /// <summary>A fixed trigger area; give it a layer and it is on that layer.</summary>
    public static Entity Trigger(Scene s, string tag, Vector2 at, Vector2 size, int layer = 0)
    {
        Entity e = s.CreateEntity(tag.Length == 0 ? "Marca" : tag);
        e.Tag = tag;
        e.Layer = layer;
        e.LocalPosition = at;
        var box = e.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return e;
    }

    /// <summary>A trigger area that appears in the running scene.</summary>
    public Entity SpawnTrigger(string tag, Vector2 at, Vector2 size)
    {
        Entity e = Trigger(Engine.ActiveScene, tag, at, size);
        Engine.ActiveScene.Enter(e);
        return e;
    }

    /// <summary>A trigger area over the hero, big enough to stay over him while he walks a while.</summary>
    public Entity SpawnTriggerOnHero(string tag) => SpawnTrigger(tag, Hero.Position, new Vector2(6f, 3f));

    private void Build(Scene s)
    {
        Before?.Invoke(s, this);
        if (Floor)
        {
            Entity floor = s.CreateEntity("Suelo");
            floor.Tag = "Ground";
            floor.Layer = GroundLayer;
            floor.LocalPosition = new Vector2(0f, -0.5f);
            floor.AddComponent<BoxCollider>().Size = new Vector2(200f, 1f);
        }

        Explosion = s.CreateEntity("Explosion");
        ExplosionAnimator = Explosion.AddComponent<AnimationStateMachine>();
        Explosion.AddComponent<PlayerDeath>();
        Explosions = Explosion.AddComponent<ExplosionCounter>();
        HitEntity = s.CreateEntity("Hit");
        SwimSound = s.CreateEntity("NadarSound");
        SwimSound.SetActive(false);
        DeathSound = s.CreateEntity("DeathSound");
        DeathSound.SetActive(false);

        Hero = s.CreateEntity("Player");
        Hero.Tag = "Player";
        Hero.LocalPosition = HeroPosition;
        Hero.LocalScale = HeroScale;
        Sprite = Hero.AddComponent<Sprite>();
        Animator = Hero.AddComponent<AnimationStateMachine>();
        Body = Hero.AddComponent<RigidBody>();
        Body.Mass = HeroMass;
        Body.GravityScale = Gravity ? 1f : 0f;
        Body.Constraints = BodyConstraints.FreezeRotation;
        Box = Hero.AddComponent<BoxCollider>();
        Box.Size = HeroSize;
        Sound = Hero.AddComponent<SoundSource>();
        Sound.Clip = "paso";
        Sound.Loop = true;
        Controller = Hero.AddComponent<PlayerController>();
        Controller.Velocidad = StartSpeed;
        Controller.impulso = Impulso;
        Controller.GroundLayers = 1 << GroundLayer;
        Controller.Explo = Explosion;
        Controller.Hit = HitEntity;
        Controller.NadarSound = SwimSound;
        Controller.DeathSound = DeathSound;
        Controller.EsElNivel = EsElNivel;
        Controller.EsRunMode = EsRunMode;

        Extra?.Invoke(s, this);
    }
}

/// <summary>Counts the explosions the hero asks for.</summary>
internal sealed class ExplosionCounter : Behaviour
{
    public int Count;

    public void Explota() => Count++;
}

/// <summary>Counts the deaths the standstill watcher sends.</summary>
internal sealed class DeathCounter : Behaviour
{
    public int Count;

    public void ElPlayerMuerePorBalas() => Count++;
}
