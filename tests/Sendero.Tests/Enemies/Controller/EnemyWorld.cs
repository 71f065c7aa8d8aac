using System.Numerics;
using Sendero.Game.Enemies;
using Sendero.Game.Hero;
using Sendero.Platform;
using Sendero.Platform.Animation;
using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Tests.Hero;

namespace Sendero.Tests.Enemies.Controller;

/// <summary>
/// A level in code: a floor on the ground layer, one enemy resting on it with its body, box, sprite, sound
/// and animation, its eye, a stand-in gun (inactive), a touch-damage area, a drowning sound and an
/// explosion; optionally a hero standing on the floor for the eye to find. Set the options before
/// <see cref="Load"/>.
/// </summary>
internal sealed class EnemyWorld
{
    public const float Dt = 1f / 60f;
    public const int GroundLayer = 1;
    public const int HeroLayer = 2;
    public const int EnemyLayer = 3;
    public const float EnemyMass = 1f;
    public const float RestY = 0.4f;

    private const string Sounds = """
    { "sounds": { "grito": { "wave": "square", "frequency": 200, "duration": 0.2, "volume": 0.5 } } }
    """;

    public readonly Engine Engine;
    public readonly HeadlessAudioBackend Audio = new();

    // ---- options -------------------------------------------------------------------------------
    public bool Izquerda;
    public bool Derecha;
    public float Velocidad = 2f;
    public Vector2 EnemyPosition = new(0f, RestY);
    public Vector2 EnemyScale = Vector2.One;
    public float EnemyRotation;
    public float Distan = 5f;
    public int Layer = (1 << GroundLayer) | (1 << HeroLayer);
    public float ImpusolPincho = 3f;
    public bool WithEye = true;
    public bool WithGun = true;
    /// <summary>Where the hero stands on the floor, or no hero at all.</summary>
    public float? HeroX;
    public string HeroName = "Player";
    public string HeroTag = "Player";
    /// <summary>The animation state machine sits on a parent of the enemy instead of on the enemy.</summary>
    public bool AnimatorOnParent;
    /// <summary>The enemy carries its behaviour and nothing else: no sprite, sound, body, box or animation.</summary>
    public bool Bare;

    // ---- the scene built last -----------------------------------------------------------------
    public Entity Enemy = null!;
    public EnemyController Controller = null!;
    public RigidBody Body = null!;
    public BoxCollider Box = null!;
    public Sprite Sprite = null!;
    public AnimationStateMachine Animator = null!;
    public SoundSource Sound = null!;
    public Entity? Eye;
    public Entity? Gun;
    public StandInGun? GunLogic;
    public Entity TouchArea = null!;
    public Entity DrownSound = null!;
    public Entity Explosion = null!;
    public ExplosionCounter Explosions = null!;
    public AnimationStateMachine ExplosionAnimator = null!;
    public Entity? Hero;

    public EnemyWorld()
    {
        var scenes = new CodeSceneSource().Add("Nivel 1", Build);
        string tmp = Path.Combine(Path.GetTempPath(), "sendero-enemy-tests");
        Engine = new Engine(AppServices.ForTests(tmp), scenes);
        Engine.Physics.Layers.SetName(GroundLayer, "Ground");
        Engine.Physics.Layers.SetName(HeroLayer, "Player");
        Engine.Physics.Layers.SetName(EnemyLayer, "Enemy");
        var library = new SoundLibrary();
        library.AddFile("enemy.json", Sounds);
        Assert.Empty(library.Errors);
        Engine.Audio.Library = library;
        Engine.Audio.Backend = Audio;
    }

    /// <summary>Loads the scene and runs its first frame: creation, then the first patrol step.</summary>
    public EnemyWorld Load()
    {
        Engine.LoadScene("Nivel 1");
        Engine.RunFrame(Dt);
        return this;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(Dt);
    }

    /// <summary>Runs whole frames covering the given game seconds.</summary>
    public void RunFor(float seconds) => Frames((int)MathF.Round(seconds / Dt));

    public float X => Enemy.Position.X;

    public bool Logged(string text) => Engine.Log.Contains(text);

    public int LogCount(string text)
    {
        int n = 0;
        foreach (LogLine line in Engine.Log.Lines) if (line.Text == text) n++;
        return n;
    }

    public int SoundPlays()
    {
        int plays = 0;
        foreach (AudioRecord r in Audio.Records) if (r.Action == AudioAction.Play) plays++;
        return plays;
    }

    /// <summary>A fixed trigger area that appears in the running scene.</summary>
    public Entity SpawnTrigger(string name, string tag, Vector2 at, Vector2 size)
    {
        Entity e = Engine.ActiveScene.CreateEntity(name);
        e.Tag = tag;
        e.LocalPosition = at;
        var box = e.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        Engine.ActiveScene.Enter(e);
        return e;
    }

    /// <summary>A trigger area over the enemy, big enough to stay over it while it walks a while.</summary>
    public Entity SpawnTriggerOnEnemy(string name, string tag) =>
        SpawnTrigger(name, tag, Enemy.Position, new Vector2(6f, 2f));

    private void Build(Scene s)
    {
        Entity floor = s.CreateEntity("Suelo");
        floor.Tag = "Ground";
        floor.Layer = GroundLayer;
        floor.LocalPosition = new Vector2(0f, -0.5f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(200f, 1f);

        Explosion = s.CreateEntity("Explosion");
        ExplosionAnimator = Explosion.AddComponent<AnimationStateMachine>();
        Explosion.AddComponent<PlayerDeath>();
        Explosions = Explosion.AddComponent<ExplosionCounter>();
        DrownSound = s.CreateEntity("DanoSound");
        DrownSound.SetActive(false);

        if (HeroX is float heroX)
        {
            Hero = s.CreateEntity(HeroName);
            Hero.Tag = HeroTag;
            Hero.Layer = HeroLayer;
            Hero.LocalPosition = new Vector2(heroX, 0.5f);
            Hero.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 1f);
        }

        Entity? group = null;
        if (AnimatorOnParent)
        {
            group = s.CreateEntity("Grupo");
            Animator = group.AddComponent<AnimationStateMachine>();
        }
        Enemy = s.CreateEntity("Yellow Enemy", group);
        Enemy.Tag = "Enemy";
        Enemy.Layer = EnemyLayer;
        Enemy.LocalPosition = EnemyPosition;
        Enemy.LocalScale = EnemyScale;
        Enemy.LocalRotation = EnemyRotation;
        if (!Bare)
        {
            Sprite = Enemy.AddComponent<Sprite>();
            if (!AnimatorOnParent) Animator = Enemy.AddComponent<AnimationStateMachine>();
            Body = Enemy.AddComponent<RigidBody>();
            Body.Mass = EnemyMass;
            Body.Constraints = BodyConstraints.FreezeRotation;
            Box = Enemy.AddComponent<BoxCollider>();
            Box.Size = new Vector2(0.8f, 0.8f);
            Sound = Enemy.AddComponent<SoundSource>();
            Sound.Clip = "grito";
        }

        TouchArea = s.CreateEntity("DanoPorTocar", Enemy);
        TouchArea.Layer = EnemyLayer;
        if (WithEye)
        {
            Eye = s.CreateEntity("Ojo", Enemy);
            Eye.LocalPosition = new Vector2(0f, 0.1f);
        }
        if (WithGun)
        {
            Gun = s.CreateEntity("Arma", Enemy);
            GunLogic = Gun.AddComponent<StandInGun>();
            Gun.SetActive(false);
        }

        Controller = Enemy.AddComponent<EnemyController>();
        Controller.Velocidad = Velocidad;
        Controller.Izquerda = Izquerda;
        Controller.Derecha = Derecha;
        Controller.Explo = Explosion;
        Controller.DanoPorTocar = TouchArea;
        Controller.DanoSound = DrownSound;
        Controller.Layer = Layer;
        Controller.Distan = Distan;
        Controller.rayo = Eye;
        Controller.Arma = Gun;
        Controller.ImpusolPincho = ImpusolPincho;
    }
}

/// <summary>
/// Stands in for the enemy's gun: counts how often it was switched on and, when asked, stops its enemy as
/// the real gun does and switches itself off again after a frame.
/// </summary>
internal sealed class StandInGun : Behaviour
{
    public int TimesArmed;
    public bool StopsEnemyAndSwitchesOff;

    protected internal override void OnEnabled()
    {
        TimesArmed++;
        if (StopsEnemyAndSwitchesOff) Entity.Parent?.SendMessage("VelicidadDelEnemigo");
    }

    protected internal override void OnFrame()
    {
        if (StopsEnemyAndSwitchesOff) Entity.SetActive(false);
    }
}

