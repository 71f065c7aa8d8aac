using Sendero.Game.Hero;
using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.UI;

namespace Sendero.Game.LevelEnd;

/// <summary>
/// The short card that says what killed the hero and what to try instead, up from his death until the level
/// restarts by itself two seconds later, so a loss teaches. A death after the flag that the end card will
/// beat is no loss and shows nothing. The card takes no clicks.
/// </summary>
public sealed class LossCard : Behaviour
{
    internal const string ShowTrigger = "Show";

    // By DeathCause.
    internal static readonly string[] Titles =
    {
        "Ouch!",
        "Spikes!",
        "He fell in!",
        "Shot!",
        "Burnt by lava!",
        "He stood still!",
        "Caught by a guard!",
        "Spiked ball!",
    };

    internal static readonly string[] Tips =
    {
        "Try another order.",
        "Keep him off the spikes.",
        "Give him a way across first.",
        "Stop the gunman first.",
        "Keep lava off his path.",
        "Here he must keep walking.",
        "Stop the guard first.",
        "Keep the ball off him.",
    };

    internal static readonly string[] Icons =
    {
        "icon-burst",
        "spikes",
        "icon-fall",
        "icon-bullet",
        "icon-lava",
        "icon-hourglass",
        "icon-guard",
        "spike-ball",
    };

    /// <summary>The card, inactive until a death.</summary>
    [Required]
    public Entity? Panel;

    public UiText? Title;
    public UiText? Tip;
    public UiImage? Icon;

    private bool settled;

    protected override void OnCreate() => Panel?.SetActive(false);

    protected override void OnFrame()
    {
        if (settled) return;
        LevelOutcome outcome = LevelOutcome.Of(Engine);
        if (outcome.HeroDiedAt is not double died) return;
        settled = true;
        if (outcome.FlagReachedAt is double flag && !RestartComesFirst(died, flag)) return;
        Show(outcome.HeroKilledBy ?? DeathCause.Unknown);
    }

    /// <summary>A death after the flag still loses when its reload comes before the end card.</summary>
    internal static bool RestartComesFirst(double diedAt, double flagAt) =>
        diedAt + PlayerController.DeathToReload < flagAt + Bandera.EndScreenFirstWait + Bandera.EndScreenSecondWait;

    private void Show(DeathCause cause)
    {
        int i = (int)cause;
        if (i < 0 || i >= Titles.Length) i = (int)DeathCause.Unknown;
        if (Title is not null) Title.Text = Titles[i];
        if (Tip is not null) Tip.Text = Tips[i];
        if (Icon is not null) Icon.Art = Icons[i];
        if (Panel is null) return;
        Panel.SetActive(true);
        Panel.GetComponent<AnimationStateMachine>()?.SetTrigger(ShowTrigger);
    }
}
