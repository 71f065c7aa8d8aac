/*
 * Drives HouseAdService by hand with AdvanceFrame and compares what its listeners heard, in order,
 * with exact strings. AdReportLog turns each callback into one line of text, so order, placement
 * and result are checked together. The usual path is Initialize, a frame that sends the ready
 * reports, Show, then enough frames for the ad to finish.
 */
using Sendero.Platform.Services;

namespace Sendero.Tests.Services;

/// <summary>Notes every report in order, as "kind placement/message [result]".</summary>
internal sealed class AdReportLog : IAdListener
{
    public readonly List<string> Reports = new();

    public void PlacementReady(string placementId) => Reports.Add("ready " + placementId);

    /// <summary>
    /// The message text is dropped, so the tests do not depend on its wording.
    /// </summary>
    public void AdError(string message) => Reports.Add("error");

    public void AdStarted(string placementId) => Reports.Add("started " + placementId);

    /// <summary>
    /// The result is written as its number: 2 after an ad that played to its end, 0 after a refused
    /// Show.
    /// </summary>
    public void AdFinished(string placementId, AdResult result) => Reports.Add($"finished {placementId} {(int)result}");
}

public sealed class HouseAdServiceTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(HouseAdService.InterstitialPlacement)]
    [InlineData(HouseAdService.RewardedPlacement)]
    public void PlacementsAreReadyOnlyAfterInitialisation(string placement)
    {
        var ads = new HouseAdService();
        Assert.False(ads.IsReady(placement));

        ads.Initialize("app-7", testMode: false);

        Assert.True(ads.IsReady(placement));
        Assert.False(ads.IsReady("Banner_Android"));
        Assert.Equal("app-7", ads.AppId);
    }

    [Fact]
    public void ReadyReportsComeOnTheNextFrameOnceOnly()
    {
        var ads = new HouseAdService();
        var log = new AdReportLog();
        ads.AddListener(log);
        ads.Initialize("a", false);
        Assert.Empty(log.Reports);

        ads.AdvanceFrame(Dt);
        // This second call falls between two frames, so it could add ready reports or replace the
        // app id; the checks below show that it does neither.
        ads.Initialize("b", true);
        ads.AdvanceFrame(Dt);

        Assert.Equal(new[] { "ready Interstitial_Android", "ready Rewarded_Android" }, log.Reports);
        Assert.Equal("a", ads.AppId);
    }

    [Fact]
    public void AShownAdStartsAtOnceAndFinishesAfterItsPlayingTimeOfFrames()
    {
        var ads = new HouseAdService { PlaySeconds = 0.5f };
        var log = new AdReportLog();
        ads.Initialize("a", false);
        ads.AdvanceFrame(Dt);
        // Joining after the frame that sent the ready reports keeps them out of this log, so
        // "started" is entry 0 and "finished" entry 1.
        ads.AddListener(log);

        ads.Show(HouseAdService.RewardedPlacement);
        Assert.Equal(new[] { "started Rewarded_Android" }, log.Reports);
        Assert.False(ads.IsReady(HouseAdService.RewardedPlacement));

        int frames = 0;
        // Steps of 0.125 add up exactly in binary, so the fourth reaches 0.5 with no rounding. The
        // cap of 1000 ends the loop if the finish never comes.
        while (log.Reports.Count == 1 && frames < 1000) { ads.AdvanceFrame(0.125f); frames++; }

        Assert.Equal(4, frames);
        Assert.Equal("finished Rewarded_Android 2", log.Reports[1]);
        Assert.True(ads.IsReady(HouseAdService.RewardedPlacement));
        Assert.Null(ads.Playing);
    }

    [Theory]
    [InlineData(false, HouseAdService.RewardedPlacement)]
    [InlineData(true, "Banner_Android")]
    public void ShowingWhatIsNotReadyReportsAnErrorAndAFailure(bool initialised, string placement)
    {
        var ads = new HouseAdService();
        var log = new AdReportLog();
        ads.AddListener(log);
        // The ready reports are cleared so that both cases expect the same two entries.
        if (initialised) { ads.Initialize("a", false); ads.AdvanceFrame(Dt); log.Reports.Clear(); }

        ads.Show(placement);

        Assert.Equal(new[] { "error", $"finished {placement} 0" }, log.Reports);
        Assert.Null(ads.Playing);
    }

    [Fact]
    public void ARemovedListenerHearsNothingMore()
    {
        var ads = new HouseAdService { PlaySeconds = 0.1f };
        var stays = new AdReportLog();
        var leaves = new AdReportLog();
        ads.AddListener(stays);
        ads.AddListener(leaves);
        ads.Initialize("a", false);
        ads.AdvanceFrame(Dt);
        ads.Show(HouseAdService.InterstitialPlacement);

        ads.RemoveListener(leaves);
        // One step of 0.2 outlasts the 0.1 seconds of play, so the finish goes out in this frame,
        // after the removal.
        ads.AdvanceFrame(0.2f);

        Assert.Equal("finished Interstitial_Android 2", stays.Reports[^1]);
        Assert.Equal("started Interstitial_Android", leaves.Reports[^1]);
    }
}
