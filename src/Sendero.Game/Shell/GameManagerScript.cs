using System.Globalization;
using Sendero.Game.LevelEnd;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Services;
using Sendero.Platform.UI;

namespace Sendero.Game.Shell;

/// <summary>
/// The game shell: level choice, restart, back to menu, pause, the sound switch, the privacy link, the
/// unlock bookkeeping and the menu's level buttons. One instance sits in the menu and in every level scene,
/// beside <see cref="CargarYGuardar"/>.
/// </summary>
public sealed class GameManagerScript : Behaviour
{
    // Values of the run, not of this instance: every game manager of every scene sees the same two. Not
    // settable from scene data.

    /// <summary>The number of the highest level completed; levels 1 to this + 1 are open.</summary>
    public int NivelesDesbloqueados
    {
        get => Values.NivelesDesbloqueados;
        private set => Values.NivelesDesbloqueados = value;
    }

    /// <summary>The sound switch of the run: true while the sound plays.</summary>
    public bool Silenciado
    {
        get => Values.Silenciado;
        private set => Values.Silenciado = value;
    }

    internal const int LevelCount = 40;
    private const int CheatResetPress = 10;
    private const int CheatUnlockAllPress = 15;

    /// <summary>The number of the level scene this instance sits in.</summary>
    public int NivelActual;

    /// <summary>The menu's level buttons; index i belongs to level i + 1.</summary>
    public List<Button> BotonesMenu = new();

    private CargarYGuardar? cargarYGuardar;

    /// <summary>The camera that carries the listener; the listener is global here, so scene data only names it.</summary>
    public Entity? CamaraParaElSonido;

    /// <summary>The entity with the menu panels' <see cref="PosicionadorDeMundos"/>.</summary>
    public Entity? posicionadorMundos;

    /// <summary>The entity with the run-mode gate <see cref="GMRunMode"/>.</summary>
    public Entity? GmRunMode;

    private int BotonTruco;

    private int? winStars;

    /// <summary>The menu's privacy card: the game's own text when no address is set, or word that it did not open.</summary>
    public PrivacyCard? PrivacyCard;

    protected override void OnCreate()
    {
        Time.TargetFrameRate = 60;
        cargarYGuardar = Entity.GetComponent<CargarYGuardar>();
        ApplySoundSwitch();
        LevelAssists.Of(Engine).Enter(Scene.Name);
    }

    protected override void OnFirstFrame()
    {
        if (Engine.ActiveScene.Name != Engine.MenuSceneName) return;
        if (cargarYGuardar is null)
        {
            Log.Warning($"GameManagerScript on '{Entity.Path}': no CargarYGuardar on the same entity; progress not saved.");
            return;
        }
        // A failed save leaves this visit's buttons as the scene has them.
        if (!cargarYGuardar.TrySave()) return;
        ActualizarBotones();
    }

    public void CambiarNivel(int Nivel)
    {
        Engine.LoadScene(Nivel == 0 ? Engine.MenuSceneName : LevelSceneName(Nivel));
    }

    /// <summary>
    /// The end card of a won level has opened: the count is raised and saved now rather than at the next menu,
    /// so closing the window on the card keeps the win; the level keeps its best stars. Returns the stars this
    /// win earns: three without help, two after a hint, one after a skip.
    /// </summary>
    public int RecordWin()
    {
        // A second touch of the flag opens the card again: it shows the same win.
        if (winStars is int already) return already;
        KeepWin();
        LevelAssists assists = LevelAssists.Of(Engine);
        int stars = assists.StarsFor(Scene.Name);
        LevelStars.Of(Engine).Record(NivelActual, stars);
        assists.Forget();
        winStars = stars;
        return stars;
    }

    /// <summary>The end card's "Next level": the win saved first, then the next level; after the last level, the menu.</summary>
    public void NextLevel()
    {
        KeepWin();
        RestoreTimeAndVolume();
        Engine.LoadScene(NivelActual >= 1 && NivelActual < LevelCount ? LevelSceneName(NivelActual + 1) : Engine.MenuSceneName);
    }

    /// <summary>The player leaves a finished level: raise the count if this was the highest so far.</summary>
    public void DesbloquearNivel()
    {
        if (NivelesDesbloqueados < NivelActual)
        {
            NivelesDesbloqueados = NivelActual;
            NivelActual++;
        }
        VolverAlManu();
    }

    public void VolverAlManu()
    {
        RestoreTimeAndVolume();
        CambiarNivel(0);
    }

    public void ReiniciarNivel()
    {
        RestoreTimeAndVolume();
        Engine.LoadScene(LevelSceneName(NivelActual));
    }

    /// <summary>The end card's "Replay": this scene again, a level or a run alike.</summary>
    public void ReplayScene()
    {
        RestoreTimeAndVolume();
        Engine.LoadScene(Scene.Name);
    }

    public void SalirAlMenu()
    {
        RestoreTimeAndVolume();
        Engine.LoadScene(Engine.MenuSceneName);
    }

    /// <summary>Makes the buttons of the open levels interactable; never the other way round.</summary>
    public void ActualizarBotones()
    {
        for (int i = 0; i <= NivelesDesbloqueados && i < BotonesMenu.Count; i++)
            BotonesMenu[i].Interactable = true;
    }

    public void SilenciarJuego()
    {
        Silenciado = !Silenciado;
        ApplySoundSwitch();
        // The next start begins with the sound as the player left it.
        Preferences preferences = Engine.Services.Preferences;
        preferences.SoundOn = Silenciado;
        preferences.Save(Log);
    }

    public void PausarJuego()
    {
        Time.TimeScale = 0f;
        Engine.Audio.ListenerVolume = 0f;
    }

    public void ContinuarJuego() => RestoreTimeAndVolume();

    /// <summary>Opens the privacy address when one is set; without one the game shows its own privacy text.</summary>
    public void PoliticasURL()
    {
        string address = Engine.Services.Settings.Get(Settings.PrivacyPolicyUrl);
        if (address.Length == 0)
        {
            if (PrivacyCard is null)
                Log.Warning($"No privacy policy address is set (setting \"{Settings.PrivacyPolicyUrl}\") and no privacy card to show.");
            PrivacyCard?.ShowOwnText();
            return;
        }
        if (Engine.Services.UrlOpener.Open(address)) return;
        Log.Warning($"The privacy policy address '{address}' was not opened.");
        PrivacyCard?.ShowNotOpened(address);
    }

    /// <summary>The hidden counter button: the 10th press clears the count, the 15th opens every level.</summary>
    public void DesbloquearTodosLosNiveles()
    {
        BotonTruco++;
        if (BotonTruco == CheatResetPress)
        {
            NivelesDesbloqueados = 0;
        }
        else if (BotonTruco == CheatUnlockAllPress)
        {
            NivelesDesbloqueados = LevelCount;
            Engine.LoadScene(Engine.MenuSceneName);
        }
    }

    public void BotonNivelesActualesCambiaCanvas()
    {
        if (posicionadorMundos is null)
        {
            Log.Warning($"GameManagerScript on '{Entity.Path}': posicionadorMundos is not set.");
            return;
        }
        posicionadorMundos.SendMessage(Messages.PlaceWorlds, NivelesDesbloqueados);
        Log.Info(NivelesDesbloqueados.ToString(CultureInfo.InvariantCulture));
    }

    public void BotonNivelesActualesCambiaCanvasRunMode()
    {
        if (GmRunMode is null)
        {
            Log.Warning($"GameManagerScript on '{Entity.Path}': GmRunMode is not set.");
            return;
        }
        GmRunMode.SendMessage(Messages.PlaceRunWorlds, NivelesDesbloqueados);
    }

    private ProcessValues Values => ProcessValues.Of(Engine);

    // The raise of DesbloquearNivel, saved at once. The level's own number stays, so a replay still reloads it.
    private void KeepWin()
    {
        if (NivelesDesbloqueados < NivelActual) NivelesDesbloqueados = NivelActual;
        if (cargarYGuardar is null)
        {
            Log.Warning($"GameManagerScript on '{Entity.Path}': no CargarYGuardar on the same entity; the win is not saved.");
            return;
        }
        cargarYGuardar.Guardar();
    }

    internal static string LevelSceneName(int level) => SceneNames.LevelPrefix + level.ToString(CultureInfo.InvariantCulture);

    private void ApplySoundSwitch() => Engine.Audio.ListenerPaused = !Silenciado;

    // Continue, restart, back to menu and leaving a level all give time and volume back; the sound switch stays.
    private void RestoreTimeAndVolume()
    {
        Time.TimeScale = 1f;
        Engine.Audio.ListenerVolume = 1f;
    }
}
