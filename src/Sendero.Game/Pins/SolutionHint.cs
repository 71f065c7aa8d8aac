using System.Numerics;
using Sendero.Game.LevelEnd;
using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Routines;
using Sendero.Platform.Scenes;
using Sendero.Platform.Scripts;
using Sendero.Platform.Services;
using Sendero.Platform.UI;

namespace Sendero.Game.Pins;

/// <summary>
/// The hint button's reward: a rewarded video watched to the end shows the next pin of the level's stored
/// solution, given the pins pulled so far, with a copy of the tutorial hand on its handle. Once a pin has come out
/// of every order the solution file allows, the hint says restart and the restart button beckons. Any hint leaves
/// the win two stars. A level that keeps no usable solution has no hint: the button hides.
/// </summary>
public sealed class SolutionHint : Behaviour, IAdListener
{
    /// <summary>The animation flag that makes the restart button beckon.</summary>
    internal const string BeckonFlag = "Beckon";

    // The hand reaches down and to the right of its fingertip; near the right wall it would be cut off.
    private const float FlipHandBeyondX = 1.4f;

    /// <summary>Plays the video; the skip uses the same one.</summary>
    [Required]
    public AdManagerVideoReward? Ads;

    /// <summary>The tutorial hand, copied onto the pin to pull.</summary>
    [Required]
    public Template? Hand;

    /// <summary>The button to press when the level can no longer be won; its machine has the flag "Beckon".</summary>
    public Entity? RestartButton;

    /// <summary>A bubble for the hint's words, inactive until a hint has words to say.</summary>
    public Entity? Caption;

    public UiText? CaptionText;

    public float CaptionSeconds = 4f;

    public string RestartWords = "Off the path: restart!";

    public string NothingLeftWords = "The way is open: watch!";

    private SolutionPath? path;
    private Entity? hand;
    private int pullsWhenPointed;

    /// <summary>What the last hint said; null before the first.</summary>
    public HintAdvice? LastAdvice { get; private set; }

    protected override void OnCreate()
    {
        Caption?.SetActive(false);
        path = ReadPath();
        if (path is null) Entity.SetActive(false);
    }

    protected override void OnFirstFrame() => Engine.Services.Ads.AddListener(this);

    protected override void OnDestroyed() => Engine.Services.Ads.RemoveListener(this);

    /// <summary>The prompt's yes: plays the video for this hint.</summary>
    public void WatchAd() => Ads?.ShowRewardedVideoFor(this);

    protected override void OnFrame()
    {
        // The hand has done its work once any pin comes out, whichever way it was pressed.
        if (hand is null || LevelOutcome.Of(Engine).PinsPulled.Count == pullsWhenPointed) return;
        hand.Destroy();
        hand = null;
    }

    public void PlacementReady(string placementId) { }

    public void AdError(string message) { }

    public void AdStarted(string placementId) { }

    public void AdFinished(string placementId, AdResult result)
    {
        if (Ads is null || path is null || result != AdResult.Finished) return;
        if (placementId != Ads.PlacementId || !ReferenceEquals(Ads.AskedFor, this)) return;
        Give(path.After(LevelOutcome.Of(Engine).PinsPulled));
    }

    private void Give(HintAdvice advice)
    {
        LastAdvice = advice;
        LevelAssists.Of(Engine).Take(Scene.Name, Assist.Hint);
        RemoveHand();
        switch (advice.Kind)
        {
            case HintKind.Pull:
                PointAt(advice.Pin);
                break;
            case HintKind.Restart:
                RestartButton?.GetComponent<AnimationStateMachine>()?.SetFlag(BeckonFlag, true);
                Say(RestartWords);
                break;
            default:
                Say(NothingLeftWords);
                break;
        }
    }

    private void PointAt(string pinName)
    {
        Entity? pin = Scene.Find(pinName);
        if (pin is null || Hand is null)
        {
            Log.Warning($"SolutionHint on '{Entity.Path}': the solution's next pin \"{pinName}\" is not in the level, so the hint shows nothing.");
            return;
        }
        Log.Info($"Hint: pull \"{pinName}\".");
        hand = Scene.Spawn(Hand, pin.Position);
        hand.Name = EntityNames.HintHand;
        if (pin.Position.X > FlipHandBeyondX) hand.LocalScale = new Vector2(-1f, 1f);
        pullsWhenPointed = LevelOutcome.Of(Engine).PinsPulled.Count;
    }

    private void RemoveHand()
    {
        hand?.Destroy();
        hand = null;
    }

    private void Say(string words)
    {
        if (Caption is null) return;
        if (CaptionText is not null) CaptionText.Text = words;
        Caption.SetActive(true);
        StopAllRoutines();
        StartRoutine(HideCaptionLater());
    }

    private IEnumerator<Wait> HideCaptionLater()
    {
        yield return Wait.ForSeconds(CaptionSeconds);
        Caption?.SetActive(false);
    }

    private SolutionPath? ReadPath()
    {
        SolutionFile.Result? stored = Engine.SceneSource.FindSolution(Scene.Name);
        if (stored is null)
        {
            Log.Info($"SolutionHint on '{Entity.Path}': \"{Scene.Name}\" keeps no solution, so it has no hint.");
            return null;
        }
        if (stored.Solution is null)
        {
            Log.Warning($"SolutionHint on '{Entity.Path}': {stored.Error} The level has no hint.");
            return null;
        }
        SolutionPath? read = SolutionPath.Of(stored.Solution);
        if (read is null)
            Log.Warning($"SolutionHint on '{Entity.Path}': a click of \"{Scene.Name}\"'s solution aims at a point, not at a pin by name, so the level has no hint.");
        return read;
    }
}
