using Sendero.Game.Enemies;
using Sendero.Game.Hero;
using Sendero.Game.LevelEnd;
using Sendero.Game.Liquids.Reactions;
using Sendero.Game.Mechanisms;
using Sendero.Game.Shell;

// The names the game's code shares with scene data and across its behaviours: entities find each other by
// tag or name and talk by message, all matched as exact strings. Each is written once, here. A message is
// the nameof its handler, so renaming the handler breaks the build instead of silencing the message.
namespace Sendero.Game;

/// <summary>Entity tags the code tests.</summary>
internal static class Tags
{
    public const string Hero = "Player";
    public const string Enemy = "Enemy";
    public const string Pin = "Llave";
    public const string Platform = "Plataforma";
    public const string Water = "Agua";
    public const string WaterWall = "ParedAgua";
    public const string Spikes = "Pinchos";

    /// <summary>Ground and walls: an enemy's wall sensor turns it round on them.</summary>
    public const string Ground = "Ground";

    /// <summary>Every drop of liquid, water or lava.</summary>
    public const string LiquidDrop = "Metaball_liquid";

    /// <summary>An area that starts a rising-water animation when water reaches it.</summary>
    public const string RisingWaterArea = "AnimaAgua";
}

/// <summary>Physics layers the code puts entities on, by the number scenes/layers.json gives them.</summary>
internal static class Layers
{
    /// <summary>"Dead": a drowned enemy's layer, where it no longer meets the living.</summary>
    public const int Dead = 9;
}

/// <summary>Sorting layers the code draws in.</summary>
internal static class SortingLayers
{
    public const string Background = "Background";
}

/// <summary>Entity names the code looks up or compares.</summary>
internal static class EntityNames
{
    public const string GameManager = "GameManager";
    public const string Hero = "Player";

    /// <summary>The copy of the tutorial hand a hint puts on the pin to pull next.</summary>
    public const string HintHand = "HintHand";

    /// <summary>The level select's bubble that says what opens a locked level.</summary>
    public const string LockedNotice = "LockedNotice";

    /// <summary>The underside of a falling rock: an enemy it touches is crushed.</summary>
    public const string RockHit = "HitRoca";

    /// <summary>A loose rock: its arrival arms a rock catch.</summary>
    public const string Rock = "Roca";

    // The enemies a spiked ball kills.
    public const string FishEnemy = "Fish Enemy";
    public const string TotemEnemy = "Totem Enemy";
    public const string WhiteEnemy = "White Enemy";
    public const string YellowEnemy = "Yellow Enemy";
}

/// <summary>Scene names the code builds to load a level or a run.</summary>
internal static class SceneNames
{
    /// <summary>"Nivel 7" is level 7.</summary>
    public const string LevelPrefix = "Nivel ";

    /// <summary>"RunMode1" is run 1.</summary>
    public const string RunPrefix = "RunMode";
}

/// <summary>Messages the code sends, each named after the operation that answers it.</summary>
internal static class Messages
{
    public const string HeroDies = nameof(PlayerController.ElPlayerMuerePorBalas);
    public const string HeroDiesOnSpikes = nameof(PlayerController.ElPlayerMuerePorPinchos);
    public const string HeroFinishes = nameof(PlayerController.Termino);
    public const string HeroImpulse = nameof(PlayerController.Impulso);
    /// <summary>The hero's delayed start, run again by a lever.</summary>
    public const string HeroStart = nameof(PlayerController.Start);
    public const string Explode = nameof(PlayerDeath.Explota);

    public const string EnemyDrowns = nameof(EnemyController.EnemigoAhogado);
    public const string EnemyDiesOnSpikes = nameof(EnemyController.ElEnemigoMuerePorPinchos);
    public const string HaltEnemy = nameof(EnemyController.VelicidadDelEnemigo);
    public const string EnemyAttacks = nameof(EnemyController.AnimacionAtacar);
    public const string FlipEnemy = nameof(EnemyController.Flip);
    public const string ShiftEnemy = nameof(EnemyController.VelicidadDelEnemigoActiva);

    public const string StartRisingWater = nameof(IniciadorDeAnimacionAgua.InicaSubeAgua);
    public const string StartPlatform = nameof(PlataformaCafeScript.Inicia);
    public const string ShowInterstitial = nameof(AdManagerIntersticial.ShowInterstitial);
    public const string ShowWin = nameof(EndCard.ShowWin);

    public const string PauseGame = nameof(GameManagerScript.PausarJuego);
    public const string ResumeGame = nameof(GameManagerScript.ContinuarJuego);
    public const string MuteGame = nameof(GameManagerScript.SilenciarJuego);
    public const string RestartLevel = nameof(GameManagerScript.ReiniciarNivel);
    public const string PlaceWorlds = nameof(PosicionadorDeMundos.CambiadorPadreGameManager);
    public const string PlaceRunWorlds = nameof(GMRunMode.CambiadorPadreGameManagerRunMode);
}
