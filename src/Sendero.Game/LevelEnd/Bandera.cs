using System.Globalization;
using Sendero.Game.Shell;
using Sendero.Platform.Animation;
using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Routines;
using Sendero.Platform.Scenes;

namespace Sendero.Game.LevelEnd;

/// <summary>
/// The flag at the end of a level. The hero's touch finishes the level: the hero hears "Termino", the flag
/// waves and sounds, and three seconds later the end screen opens with game time frozen. The flag also
/// paces the interstitial ads: every fifth finished level, and every finished run scene, asks for one.
/// </summary>
[RequiresComponent(typeof(AnimationStateMachine))]
public sealed class Bandera : Behaviour
{
    /// <summary>Levels finished since the last interstitial request of this run. A value of the run, shared by
    /// every flag and not settable from scene data.</summary>
    public int ContadorStatic
    {
        get => ProcessValues.Of(Engine).ContadorStatic;
        private set => ProcessValues.Of(Engine).ContadorStatic = value;
    }

    internal const string PlayerTag = Tags.Hero;
    internal const string GameManagerName = EntityNames.GameManager;
    internal const string FinishMessage = Messages.HeroFinishes;
    internal const string FinishTrigger = "Termino";
    internal const string InterstitialMessage = Messages.ShowInterstitial;
    internal const string EndCardMessage = Messages.ShowWin;
    internal const float AdDelayInLevel = 8f;
    internal const float EndScreenFirstWait = 2.9f;
    internal const float EndScreenSecondWait = 0.1f;

    // A counter above this at the start of a level means its completion will ask for an ad.
    private const int CountBeforeLastLevel = 3;
    private const int CompletionsPerInterstitial = 5;

    private AnimationStateMachine? animator;
    private BoxCollider? caja;
    private SoundSource? sonido;
    private GameManagerScript? gameManager;

    /// <summary>The end-screen panel, inactive until the end.</summary>
    [Required]
    public Entity? PantallaFinal;
    [Required]
    public Entity? BotonPausa;
    public Entity? BotonSaltar;

    /// <summary>The hint button, hidden with the skip once the level is won.</summary>
    public Entity? HintButton;

    /// <summary>The entity of the interstitial ad manager; switched on only where this level may ask for an ad.</summary>
    [Required]
    public Entity? AdManager;

    /// <summary>A copy of <see cref="ContadorStatic"/> to look at in the running scene.</summary>
    public int ContadorAnunciosVisual;

    public bool EsNivelRunMode;

    /// <summary>Seconds before a run scene switches its ad manager on.</summary>
    public float TiempoActivarAdEnRunMode;

    protected override void OnCreate()
    {
        animator = Entity.GetComponent<AnimationStateMachine>();
        caja = Entity.GetComponent<BoxCollider>();
        sonido = Entity.GetComponent<SoundSource>();
        gameManager = FindGameManager(Scene);

        ContadorAnunciosVisual = ContadorStatic;
        AdManager?.SetActive(false);
        if (ContadorStatic > CountBeforeLastLevel)
            StartRoutine(SwitchOnAdManagerAfter(AdDelayInLevel * Time.TimeScale));
        if (EsNivelRunMode)
        {
            AdManager?.SetActive(false);
            StartRoutine(SwitchOnAdManagerAfter(TiempoActivarAdEnRunMode * Time.TimeScale));
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != PlayerTag) return;
        LevelOutcome.FlagReached(this);
        sonido?.Play();
        if (caja is not null) caja.Enabled = true;
        animator?.SetTrigger(FinishTrigger);
        other.Entity.SendMessage(FinishMessage);
        StartRoutine(OpenEndScreen());
    }

    /// <summary>The end screen's back-to-menu button: unlocks the next level and goes to the menu.</summary>
    public void BotonTerminoCambiarAlMenu()
    {
        Time.TimeScale = 1f;
        if (gameManager is null)
        {
            Log.Warning($"Bandera on '{Entity.Path}': no GameManagerScript on an entity named \"{GameManagerName}\"; nothing unlocked, the menu not loaded.");
            return;
        }
        gameManager.DesbloquearNivel();
    }

    private IEnumerator<Wait> SwitchOnAdManagerAfter(float seconds)
    {
        yield return Wait.ForSeconds(seconds);
        AdManager?.SetActive(true);
    }

    private IEnumerator<Wait> OpenEndScreen()
    {
        if (EsNivelRunMode) ContadorStatic = CompletionsPerInterstitial;
        else ContadorStatic++;

        yield return Wait.ForSeconds(EndScreenFirstWait);
        if (ContadorStatic >= CompletionsPerInterstitial)
        {
            // An ad manager still switched off hears nothing; the count starts over all the same.
            AdManager?.SendMessage(InterstitialMessage);
            ContadorStatic = 0;
        }
        ContadorAnunciosVisual = ContadorStatic;
        Log.Info(ContadorStatic.ToString(CultureInfo.InvariantCulture));

        yield return Wait.ForSeconds(EndScreenSecondWait);
        // The win is kept as the card opens, so closing the window on the card loses nothing. A run earns no stars.
        int stars = EsNivelRunMode || gameManager is null ? 0 : gameManager.RecordWin();
        PantallaFinal?.SetActive(true);
        PantallaFinal?.SendMessage(EndCardMessage, stars);
        BotonPausa?.SetActive(false);
        BotonSaltar?.SetActive(false);
        HintButton?.SetActive(false);
        Time.TimeScale = 0f;
    }

    private static GameManagerScript? FindGameManager(Scene scene) =>
        scene.Find(GameManagerName)?.GetComponent<GameManagerScript>();
}
