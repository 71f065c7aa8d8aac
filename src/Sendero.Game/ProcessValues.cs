using Sendero.Platform;
using Vandrel;

namespace Sendero.Game;

/// <summary>
/// The values of one run of the game that outlive every scene load: they start at their defaults with the
/// engine and go with it. In the game that is the run of the process; tests, which make many engines, get a
/// fresh set with each. The unlock count outlives the run through the progress file, and the sound switch
/// through the player's preferences, which it starts from.
/// The behaviours that own a value read it under its own name (GameManagerScript.NivelesDesbloqueados, ...).
/// </summary>
public sealed class ProcessValues
{
    /// <summary>The number of the highest level completed; levels 1 to this + 1 are open.</summary>
    public int NivelesDesbloqueados;

    /// <summary>The sound switch: true while the sound plays.</summary>
    public bool Silenciado = true;

    /// <summary>True until the progress file has been loaded in this run.</summary>
    public bool PrimeraVez = true;

    /// <summary>Levels finished since the last interstitial request.</summary>
    public int ContadorStatic;

    /// <summary>The world number the last scene recorded (1 to 5 a world, 99 the run mode).</summary>
    public int EsElMundo;

    /// <summary>0 until the menu's intro has started, then 1.</summary>
    public float EsElMenu;

    /// <summary>The spawner the editor aids address: the first one created in the running scene. One that has
    /// been destroyed (with its scene, say) no longer counts.</summary>
    public Vandrel_Spawner? AddressedSpawner;

    /// <summary>The values of the game that engine runs.</summary>
    public static ProcessValues Of(Engine engine) =>
        engine.RunState(e => new ProcessValues { Silenciado = e.Services.Preferences.SoundOn });
}
