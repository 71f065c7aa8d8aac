using Sendero.Game.LevelEnd;
using Sendero.Game.Shell;
using Sendero.Platform.Services;

namespace Sendero.Tests.LevelEnd;

public sealed class FlagTests : IDisposable
{
    private readonly LevelWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheHerosTouchFinishesTheLevelAndTheEndScreenOpensThreeSecondsLater()
    {
        _world.Load("Nivel 1");
        _world.Seconds(1f);

        _world.Touch();
        Assert.Equal(1, _world.HeroMessages.Received);
        Assert.Equal(new[] { "Termino" }, _world.FlagAnimation.Played);
        Assert.Equal(1, _world.FinishSoundsPlayed());
        Assert.True(_world.FlagBox.Enabled);

        _world.Seconds(2.95f);
        Assert.False(_world.EndPanel.ActiveSelf);
        Assert.True(_world.PauseButton.ActiveSelf);
        Assert.True(_world.SkipButton.ActiveSelf);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);

        _world.Seconds(0.1f);
        Assert.True(_world.EndPanel.ActiveSelf);
        Assert.False(_world.PauseButton.ActiveSelf);
        Assert.False(_world.SkipButton.ActiveSelf);
        Assert.Equal(0f, _world.Engine.Time.TimeScale);

        // Game time stands still from here on; the hero hears nothing more.
        double frozenAt = _world.Engine.Time.Now;
        _world.Frames(120);
        Assert.Equal(frozenAt, _world.Engine.Time.Now);
        Assert.Equal(1, _world.HeroMessages.Received);
    }

    [Theory]
    [InlineData("Enemy")]
    [InlineData("Metaball_liquid")]
    [InlineData("player")]
    [InlineData("")]
    public void OnlyTheHerosTagCounts(string tag)
    {
        _world.Load("Nivel 1");
        var other = _world.AddWalker(tag);

        _world.Touch(other);
        _world.Seconds(4f);

        Assert.Equal(0, other.GetComponent<FinishRecorder>()!.Received);
        Assert.Empty(_world.FlagAnimation.Played);
        Assert.Equal(0, _world.FinishSoundsPlayed());
        Assert.False(_world.EndPanel.ActiveSelf);
        Assert.Equal(0, _world.Values.ContadorStatic);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
    }

    [Fact]
    public void PausingDuringTheWaitHoldsTheEndScreenBack()
    {
        _world.Load("Nivel 1");
        _world.Touch();
        _world.Seconds(1f);

        _world.Manager!.Entity.SendMessage(nameof(GameManagerScript.PausarJuego));
        _world.Frames(600);
        Assert.False(_world.EndPanel.ActiveSelf);

        _world.Manager.Entity.SendMessage(nameof(GameManagerScript.ContinuarJuego));
        _world.Seconds(1.95f);
        Assert.False(_world.EndPanel.ActiveSelf);
        _world.Seconds(0.1f);
        Assert.True(_world.EndPanel.ActiveSelf);
    }

    [Fact]
    public void EveryNewTouchFinishesAgain()
    {
        _world.Load("Nivel 1");
        _world.Touch();
        _world.StepAway();
        _world.Touch();

        Assert.Equal(2, _world.HeroMessages.Received);
        Assert.Equal(2, _world.FinishSoundsPlayed());
        Assert.Equal(2, _world.FlagAnimation.Count("Termino"));
        Assert.Equal(2, _world.Values.ContadorStatic);

        _world.Seconds(3.1f);
        Assert.Equal(new[] { "2", "2" }, _world.InfoLines());
    }

    [Theory]
    [InlineData(6, 5, 6, false)]
    [InlineData(6, 5, 6, true)]
    [InlineData(3, 5, 5, false)]
    [InlineData(3, 5, 5, true)]
    public void TheEndScreensButtonUnlocksTheNextLevelAndGoesToTheMenu(int level, int countBefore, int countAfter, bool flagBeforeGameManager)
    {
        // The flag finds its game manager wherever the scene puts it, before or after the flag.
        _world.FlagBeforeGameManager = flagBeforeGameManager;
        _world.Values.NivelesDesbloqueados = countBefore;
        _world.Load("Nivel " + level);
        _world.Touch();
        _world.Seconds(3.1f);
        Assert.Equal(0f, _world.Engine.Time.TimeScale);

        _world.Flag.BotonTerminoCambiarAlMenu();
        _world.Frame();

        Assert.Equal("Menu", _world.SceneName);
        Assert.Equal(countAfter, _world.Values.NivelesDesbloqueados);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        Assert.Equal(1f, _world.Engine.Audio.ListenerVolume);
    }

    [Fact]
    public void WithoutAGameManagerTheButtonOnlyRestoresTimeAndSaysWhy()
    {
        _world.WithGameManager = false;
        _world.Values.NivelesDesbloqueados = 1;
        _world.Load("Nivel 2");
        _world.Touch();
        _world.Seconds(3.1f);

        _world.Flag.BotonTerminoCambiarAlMenu();
        _world.Frames(3);

        Assert.Equal("Nivel 2", _world.SceneName);
        Assert.False(_world.Engine.SceneLoadPending);
        Assert.Equal(1, _world.Values.NivelesDesbloqueados);
        Assert.Equal(1f, _world.Engine.Time.TimeScale);
        Assert.Contains(_world.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("GameManager"));
    }
}
