using Sendero.Game.Shell;
using Sendero.Platform.Entities;
using Sendero.Platform.Services;
using Sendero.Platform.UI;

namespace Sendero.Game.LevelEnd;

/// <summary>
/// The full-screen card that stands for an ad while one plays: shown when an ad starts, hidden when it
/// ends. The level holds still under it (time scale 0) and goes on as it was afterwards. It tells what the
/// ad is for in the words of the question that asked for it (the skip's, the hint's).
/// </summary>
public sealed class HouseAdCard : Behaviour, IAdListener
{
    private static readonly string[] Numbers = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    /// <summary>The card, inactive until an ad starts.</summary>
    [Sendero.Platform.Scenes.Required]
    public Entity? Panel;

    /// <summary>The text that counts the seconds down; optional.</summary>
    public Entity? Countdown;

    /// <summary>The question card whose last yes started the ad; its prompt's words go on this card.</summary>
    public ConfirmPanel? Confirm;

    public UiText? Title;
    public UiImage? Icon;
    public UiText? Message;

    private UiText? countdownText;
    private int shownSeconds = -1;
    private float timeScaleBefore = 1f;
    private bool playing;

    protected override void OnCreate()
    {
        countdownText = Countdown?.GetComponent<UiText>();
        Panel?.SetActive(false);
    }

    protected override void OnFirstFrame() => Engine.Services.Ads.AddListener(this);

    protected override void OnDestroyed() => Engine.Services.Ads.RemoveListener(this);

    protected override void OnFrame()
    {
        if (!playing || countdownText is null) return;
        float left = Engine.Services.Ads is HouseAdService house ? house.SecondsLeft : 0f;
        int seconds = Math.Clamp((int)MathF.Ceiling(left), 0, Numbers.Length - 1);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        countdownText.Text = Numbers[seconds];
    }

    public void PlacementReady(string placementId) { }

    public void AdError(string message) { }

    public void AdStarted(string placementId)
    {
        if (playing) return;
        playing = true;
        shownSeconds = -1;
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        ShowWordsOf(Confirm?.LastConfirmed);
        Panel?.SetActive(true);
        OnFrame();
    }

    private void ShowWordsOf(ConfirmPrompt? prompt)
    {
        if (prompt is null) return;
        if (Title is not null && prompt.Title.Length > 0) Title.Text = prompt.Title;
        if (Icon is not null && prompt.Icon.Length > 0) Icon.Art = prompt.Icon;
        if (Message is not null && prompt.WhileWatching.Length > 0) Message.Text = prompt.WhileWatching;
    }

    public void AdFinished(string placementId, AdResult result)
    {
        if (!playing) return;
        playing = false;
        Panel?.SetActive(false);
        Time.TimeScale = timeScaleBefore;
    }
}
