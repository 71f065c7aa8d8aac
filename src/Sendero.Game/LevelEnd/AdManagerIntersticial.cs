using Sendero.Platform.Entities;
using Sendero.Platform.Services;

namespace Sendero.Game.LevelEnd;

/// <summary>
/// Sits on the level's ad-manager entity, which the flag switches on only where a finished level may ask
/// for an interstitial. Switching it on starts the ad service; the flag's request only checks readiness.
/// </summary>
public sealed class AdManagerIntersticial : Behaviour
{
    internal const string NotReadyText = "Interstitial ad not ready at the moment! Please try again later!";

    private string gameId = "";
    private string mySurfacingId = HouseAdService.InterstitialPlacement;
    private bool testMode = false;

    protected override void OnCreate() => gameId = Engine.Services.Settings.Get(Settings.AdAppId);

    protected override void OnFirstFrame() => Engine.Services.Ads.Initialize(gameId, testMode);

    /// <summary>The flag's request at the end of every fifth level.</summary>
    public void ShowInterstitial()
    {
        // Nothing is put in front of the player here: a ready interstitial is left unshown.
        if (!Engine.Services.Ads.IsReady(mySurfacingId)) Log.Info(NotReadyText);
    }
}
