using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Services;

namespace Sendero.Game.LevelEnd;

/// <summary>
/// Plays the rewarded video when the player asks (the skip and hint buttons) and hears how it went. It grants
/// nothing itself, but remembers which reward the video was for; <see cref="PosicionDelPlayer"/> puts the hero
/// at the configured place for whoever grants the skip.
/// </summary>
public sealed class AdManagerVideoReward : Behaviour, IAdListener
{
    internal const string NotReadyText = "Rewarded video is not ready at the moment! Please try again later!";
    internal const string FailedText = "The ad did not finish due to an error.";

    // Kept beside the interstitial manager's; this one never starts the service.
    private string gameId = "";
    private string mySurfacingId = HouseAdService.RewardedPlacement;
    private bool testMode = false;

    public Entity? RecompensaObtenida;
    public Entity? RecompensaError;
    public Entity? Player;
    public float X;
    public float Y;
    public float Z;

    internal string PlacementId => mySurfacingId;
    internal string GameId => gameId;
    internal bool TestMode => testMode;

    protected override void OnCreate() => gameId = Engine.Services.Settings.Get(Settings.AdAppId);

    protected override void OnFirstFrame() => Engine.Services.Ads.AddListener(this);

    protected override void OnDestroyed() => Engine.Services.Ads.RemoveListener(this);

    /// <summary>The reward the latest video was asked for; null for one asked for by <see cref="ShowRewardedVideo"/>
    /// alone (the skip's button).</summary>
    internal Behaviour? AskedFor { get; private set; }

    public void ShowRewardedVideo() => Show(null);

    /// <summary>Plays the video for a reward of its own (the hint), so the skip grants nothing when it ends.</summary>
    public void ShowRewardedVideoFor(Behaviour reward) => Show(reward);

    private void Show(Behaviour? reward)
    {
        AskedFor = reward;
        IAdService ads = Engine.Services.Ads;
        if (ads.IsReady(mySurfacingId)) ads.Show(mySurfacingId);
        else Log.Info(NotReadyText);
    }

    /// <summary>Puts the hero at (X, Y) at once; Z has no meaning in this flat world and is left out.</summary>
    public void PosicionDelPlayer()
    {
        if (Player is null)
        {
            Log.Warning($"AdManagerVideoReward on '{Entity.Path}': no Player to move.");
            return;
        }
        Player.Position = new Vector2(X, Y);
    }

    public void PlacementReady(string placementId) { }

    public void AdError(string message) { }

    public void AdStarted(string placementId) { }

    public void AdFinished(string placementId, AdResult result)
    {
        if (result == AdResult.Failed) Log.Warning(FailedText);
    }
}
