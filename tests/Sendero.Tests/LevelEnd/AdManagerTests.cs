using System.Numerics;
using Sendero.Game.LevelEnd;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Input;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Platform.UI;
using Sendero.Tests.Content;

namespace Sendero.Tests.LevelEnd;

/// <summary>The two ad managers over the house service, in a small scene built in code, and the skip in "Nivel 1".</summary>
public sealed class AdManagerTests
{
    private const float Dt = 1f / 60f;
    private const string AppId = "sendero-test-app";

    private readonly HouseAdService _ads = new() { PlaySeconds = 1f };
    private readonly Engine _engine;
    private Entity _interstitialEntity = null!;
    private AdManagerIntersticial _interstitial = null!;
    private AdManagerVideoReward _rewarded = null!;
    private Entity _hero = null!;

    public AdManagerTests()
    {
        var settings = new Settings();
        settings.Set(Settings.AdAppId, AppId);
        var services = new AppServices(new DataFolder(Path.Combine(Path.GetTempPath(), "sendero-ad-tests")), settings,
            new RecordingUrlOpener()) { Ads = _ads };
        var scenes = new CodeSceneSource();
        scenes.Add("Nivel 1", Build);
        _engine = new Engine(services, scenes);
        _engine.LoadScene("Nivel 1");
        _engine.RunFrame(Dt);
    }

    private void Build(Scene s)
    {
        _interstitialEntity = s.CreateEntity("AdManager");
        _interstitialEntity.SetActive(false);
        _interstitial = _interstitialEntity.AddComponent<AdManagerIntersticial>();
        _hero = s.CreateEntity("Player");
        Entity rewarded = s.CreateEntity("RewardedAdManager");
        _rewarded = rewarded.AddComponent<AdManagerVideoReward>();
        _rewarded.Player = _hero;
        _rewarded.X = 3f;
        _rewarded.Y = -1f;
        rewarded.AddComponent<SkipToFlag>();
    }

    private void SwitchOnInterstitialManager()
    {
        _interstitialEntity.SetActive(true);
        _engine.RunFrame(Dt);
    }

    private List<string> LogLines(LogLevel level)
    {
        var lines = new List<string>();
        foreach (LogLine line in _engine.Log.Lines) if (line.Level == level) lines.Add(line.Text);
        return lines;
    }

    [Fact]
    public void TheInterstitialManagerStartsTheServiceWithTheSettingOnlyOnceSwitchedOn()
    {
        _engine.RunFrame(Dt);
        Assert.False(_ads.Initialized);

        SwitchOnInterstitialManager();

        Assert.True(_ads.Initialized);
        Assert.Equal(AppId, _ads.AppId);
        Assert.False(_ads.TestMode);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ShowInterstitialLogsOnlyWhenNotReadyAndShowsNothing(bool initialised, bool logged)
    {
        if (initialised) SwitchOnInterstitialManager();
        _interstitialEntity.SetActive(true);

        _interstitial.ShowInterstitial();

        Assert.Equal(logged, LogLines(LogLevel.Info).Contains(AdManagerIntersticial.NotReadyText));
        Assert.Null(_ads.Playing);
    }

    [Fact]
    public void ARewardedVideoBeforeTheServiceStartsOnlyLogsNotReady()
    {
        _rewarded.ShowRewardedVideo();

        Assert.Contains(AdManagerVideoReward.NotReadyText, LogLines(LogLevel.Info));
        Assert.Null(_ads.Playing);
    }

    [Fact]
    public void AWatchedRewardedVideoPutsTheHeroAtTheSkipPlace()
    {
        SwitchOnInterstitialManager();
        _hero.Position = new Vector2(-2f, -3f);

        _rewarded.ShowRewardedVideo();
        Assert.Equal(HouseAdService.RewardedPlacement, _ads.Playing);
        Assert.Equal(new Vector2(-2f, -3f), _hero.Position);

        for (int i = 0; i < 61 && _ads.Playing is not null; i++) _engine.RunFrame(Dt);

        Assert.Null(_ads.Playing);
        Assert.Equal(new Vector2(3f, -1f), _hero.Position);
        Assert.Empty(LogLines(LogLevel.Warning));
    }

    [Theory]
    [InlineData(AdResult.Failed, true)]
    [InlineData(AdResult.Skipped, false)]
    [InlineData(AdResult.Finished, false)]
    public void OnlyAFailedVideoIsWarnedAbout(AdResult result, bool warned)
    {
        _rewarded.AdFinished("any placement", result);

        Assert.Equal(warned, LogLines(LogLevel.Warning).Contains(AdManagerVideoReward.FailedText));
    }

    [Theory]
    [InlineData(AdResult.Failed)]
    [InlineData(AdResult.Skipped)]
    public void OnlyAVideoWatchedToTheEndGrantsTheSkip(AdResult result)
    {
        _hero.Position = new Vector2(-2f, -3f);
        _rewarded.Entity.GetComponent<SkipToFlag>()!.AdFinished(HouseAdService.RewardedPlacement, result);

        Assert.Equal(new Vector2(-2f, -3f), _hero.Position);
    }

    [Theory]
    [InlineData(1.5f, -2.86f, null, null, 1f, -2.36f)]      // half a unit before the pole, on the flag's floor
    [InlineData(0.4f, -4f, 0.2f, 0.5f, 0.6f, -3.5f)]         // a level's own landing, past the pole
    public void TheSkipLandsTheHeroByTheFlagWhereverItStands(float flagX, float flagY, float? landX, float? landY, float x, float y)
    {
        SkipToFlag skip = _rewarded.Entity.GetComponent<SkipToFlag>()!;
        Entity flag = _engine.ActiveScene.CreateEntity("Flag");
        flag.Position = new Vector2(flagX, flagY);
        skip.Flag = flag;
        if (landX is float lx && landY is float ly) skip.Landing = new Vector2(lx, ly);

        skip.AdFinished(HouseAdService.RewardedPlacement, AdResult.Finished);

        Assert.True(Vector2.Distance(new Vector2(x, y), _hero.Position) < 1e-5f, $"hero at {_hero.Position}");
    }

    [Fact]
    public void PosicionDelPlayerMovesTheHeroAtOnceAndWarnsWithoutOne()
    {
        _rewarded.PosicionDelPlayer();
        Assert.Equal(new Vector2(3f, -1f), _hero.Position);

        _rewarded.Player = null;
        _rewarded.PosicionDelPlayer();
        Assert.Single(LogLines(LogLevel.Warning));
    }

    [Fact]
    public void TheRewardedManagerStopsListeningWhenItsSceneEnds()
    {
        SwitchOnInterstitialManager();
        Entity oldHero = _hero;
        oldHero.Position = Vector2.Zero;
        _rewarded.ShowRewardedVideo();
        _engine.LoadScene("Nivel 1");
        _engine.RunFrame(Dt);
        Assert.NotSame(oldHero, _hero);

        for (int i = 0; i < 61 && _ads.Playing is not null; i++) _engine.RunFrame(Dt);

        // The new scene's skip moves its own hero; the old scene's pair no longer hears the service.
        Assert.Equal(new Vector2(3f, -1f), _hero.Position);
        Assert.Equal(Vector2.Zero, oldHero.Position);
    }
}

/// <summary>The skip in a shipped level: a question first, then the ad card, then the hero by the flag, then
/// the end panel with one star.</summary>
public sealed class LevelSkipTests : IDisposable
{
    private const string Hud = "LevelShell/HUD";
    private const string Confirm = Hud + "/Confirm/Panel";
    private readonly LevelStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void SkippingNivel1BeforeThePinShowsTheAdThenTheHeroReachesTheFlag()
    {
        _stage.Load("Nivel 1");
        Entity card = _stage.Find(Hud + "/HouseAd/Panel");
        Entity hero = _stage.Engine.ActiveScene.Find("Player")!;
        Vector2 flag = _stage.Engine.ActiveScene.Find("Flag")!.Position;

        // No level has started the service yet in this run: the first yes only logs.
        _stage.Click(Hud + "/TopBar/SkipButton");
        _stage.Click(Confirm + "/Card/Yes");
        Assert.False(card.ActiveSelf);
        _stage.Engine.Services.Ads.Initialize("test", false);
        _stage.Frames(1);

        _stage.Click(Hud + "/TopBar/SkipButton");
        Assert.True(_stage.Find(Confirm).ActiveSelf);
        Assert.Equal("Watch a short ad\nto skip this level?", _stage.Component<UiText>(Confirm + "/Card/Question").Text);
        Assert.Equal(0f, _stage.Engine.Time.TimeScale);
        Assert.False(card.ActiveSelf);

        _stage.Click(Confirm + "/Card/Yes");
        Assert.False(_stage.Find(Confirm).ActiveSelf);
        Assert.True(card.ActiveSelf);
        Assert.Equal(0f, _stage.Engine.Time.TimeScale);
        Vector2 heldAt = hero.Position;
        Assert.True(Vector2.Distance(heldAt, flag) > 1.5f);

        _stage.Frames((int)(HouseAdService.DefaultPlaySeconds * 60) + 5);
        Assert.False(card.ActiveSelf);
        Assert.Equal(1f, _stage.Engine.Time.TimeScale);
        Assert.True(Vector2.Distance(hero.Position, flag) < 1f, $"hero at {hero.Position}");

        _stage.Frames(5 * 60);
        Assert.True(_stage.Find(Hud + "/PantallaFinal").ActiveSelf);
        Assert.False(_stage.Find(Hud + "/TopBar/SkipButton").ActiveSelf);
        string[] stars = { "Left", "Middle", "Right" };
        string[] arts = Array.ConvertAll(stars, s => _stage.Component<UiImage>(Hud + "/PantallaFinal/Card/Stars/" + s).Art);
        Assert.Equal(new[] { "star", "star-empty", "star-empty" }, arts);
        Assert.Equal("Skipped this time", _stage.Component<UiText>(Hud + "/PantallaFinal/Card/Message").Text);
        Assert.Equal(1, LevelStars.Of(_stage.Engine).Best(1));
    }

    [Theory]
    [InlineData("the no button")]
    [InlineData("the escape key")]
    public void SayingNoPlaysNoAdAndTheLevelGoesOn(string how)
    {
        _stage.Load("Nivel 2");
        _stage.Engine.Services.Ads.Initialize("test", false);
        _stage.Frames(1);

        _stage.Click(Hud + "/TopBar/SkipButton");
        Assert.True(_stage.Find(Confirm).ActiveSelf);
        if (how == "the no button") _stage.Click(Confirm + "/Card/No");
        else _stage.Tap(Key.Escape);

        Assert.False(_stage.Find(Confirm).ActiveSelf);
        Assert.False(_stage.Find(Hud + "/PausePanel").ActiveSelf);
        Assert.False(_stage.Find(Hud + "/HouseAd/Panel").ActiveSelf);
        Assert.Null(((HouseAdService)_stage.Engine.Services.Ads).Playing);
        Assert.Equal(1f, _stage.Engine.Time.TimeScale);
        Assert.Empty(_stage.Problems());
    }
}
