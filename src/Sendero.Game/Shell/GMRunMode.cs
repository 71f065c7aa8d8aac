using System.Globalization;
using Sendero.Platform;
using Sendero.Platform.Entities;

namespace Sendero.Game.Shell;

/// <summary>The run mode's gate: opens the first run scene once all forty levels are done; restarts a run scene, and
/// leads on from a finished one to the next.</summary>
public sealed class GMRunMode : Behaviour
{
    private const int LevelsToOpen = 40;

    /// <summary>The number of the run scene this instance sits in.</summary>
    public int RunModeNivelActual;

    /// <summary>The part of the run-mode panel shown while the run mode is available.</summary>
    public Entity? Disponible;

    public Entity? TextoNoDisponible;

    /// <summary>NA is the unlock count. Exactly forty opens the run mode, anything else shows the not-available text.</summary>
    public void CambiadorPadreGameManagerRunMode(int NA)
    {
        if (NA == LevelsToOpen)
        {
            Engine.LoadScene(RunSceneName(1));
            return;
        }
        Disponible?.SetActive(false);
        TextoNoDisponible?.SetActive(true);
    }

    public void ReiniciarNivel()
    {
        Time.TimeScale = 1f;
        Engine.Audio.ListenerVolume = 1f;
        Engine.LoadScene(RunSceneName(RunModeNivelActual));
    }

    /// <summary>The end card's next step in a run: the next run scene, or after the last one the menu, which opens on
    /// its run panel (a run scene records the run's world).</summary>
    public void NextRun()
    {
        Time.TimeScale = 1f;
        Engine.Audio.ListenerVolume = 1f;
        string next = RunSceneName(RunModeNivelActual + 1);
        Engine.LoadScene(Engine.SceneSource.Exists(next) ? next : Engine.MenuSceneName);
    }

    internal static string RunSceneName(int run) => SceneNames.RunPrefix + run.ToString(CultureInfo.InvariantCulture);
}
