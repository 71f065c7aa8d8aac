using Sendero.Game.LevelEnd;

namespace Sendero.Tests.LevelEnd;

public sealed class AdPacingTests : IDisposable
{
    private readonly LevelWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("Nivel 3", 0, 5f, 1f, -1f)]      // far from the fifth completion: never on
    [InlineData("Nivel 3", 3, 5f, 1f, -1f)]
    [InlineData("Nivel 3", 4, 5f, 1f, 8f)]       // this completion will be the fifth
    [InlineData("Nivel 3", 4, 5f, 0.5f, 4f)]     // the wait is 8 s times the time scale at the start
    [InlineData("RunMode1", 0, 5f, 1f, 5f)]      // a run scene always asks, after its own delay
    [InlineData("RunMode1", 4, 12f, 1f, 8f)]     // both waits run; the earlier one wins
    [InlineData("RunMode1", 4, 3f, 1f, 3f)]
    public void TheAdManagerIsSwitchedOnOnlyWhereTheCompletionWillAskForAnAd(
        string scene, int countBefore, float runDelay, float timeScale, float onAfter)
    {
        _world.Values.ContadorStatic = countBefore;
        _world.RunModeAdDelay = runDelay;
        _world.Engine.Time.TimeScale = timeScale;
        _world.Load(scene);
        Assert.False(_world.AdManager.ActiveSelf);
        Assert.Equal(countBefore, _world.Flag.ContadorAnunciosVisual);

        if (onAfter < 0)
        {
            _world.Seconds(20f);
            Assert.False(_world.AdManager.ActiveSelf);
            return;
        }
        _world.Seconds(onAfter - 0.1f);
        Assert.False(_world.AdManager.ActiveSelf);
        _world.Seconds(0.2f);
        Assert.True(_world.AdManager.ActiveSelf);
    }

    [Theory]
    [InlineData("Nivel 1", 0, 4f, 0, 1)]     // first level of the run: 0 to 1, no request
    [InlineData("Nivel 2", 3, 4f, 0, 4)]
    [InlineData("Nivel 5", 4, 9f, 1, 0)]     // the fifth, after its ad manager woke: asked, back to 0
    [InlineData("Nivel 5", 4, 4f, 0, 0)]     // finished before the 8 s: nobody hears it, back to 0 all the same
    [InlineData("RunMode1", 1, 6f, 1, 0)]    // a run scene jumps to 5 and asks
    [InlineData("RunMode1", 1, 2f, 0, 0)]
    public void ACompletionCountsAndEveryFifthAsksForAnInterstitial(
        string scene, int countBefore, float touchAt, int requests, int countAfter)
    {
        _world.Values.ContadorStatic = countBefore;
        _world.Load(scene);
        _world.Seconds(touchAt);

        _world.Touch();
        _world.Seconds(3.05f);

        Assert.True(_world.EndPanel.ActiveSelf);
        Assert.Equal(requests, _world.InterstitialsReceived);
        Assert.Equal(countAfter, _world.Values.ContadorStatic);
        Assert.Equal(countAfter, _world.Flag.ContadorAnunciosVisual);
        Assert.Equal(countAfter.ToString(), _world.InfoLines()[^1]);
    }

    [Fact]
    public void SixLevelsInARowAskOnceAtTheFifth()
    {
        var logged = new List<string>();
        var awake = new List<bool>();
        var requestsAfter = new List<int>();

        for (int level = 1; level <= 6; level++)
        {
            _world.Load("Nivel " + level);
            _world.Seconds(9f);
            awake.Add(_world.AdManager.ActiveSelf);
            _world.Touch();
            _world.Seconds(3.05f);
            logged.Add(_world.InfoLines()[^1]);
            requestsAfter.Add(_world.InterstitialsReceived);

            _world.Flag.BotonTerminoCambiarAlMenu();
            _world.Frame();
            Assert.Equal("Menu", _world.SceneName);
        }

        Assert.Equal(new[] { "1", "2", "3", "4", "0", "1" }, logged);
        Assert.Equal(new[] { false, false, false, false, true, false }, awake);
        Assert.Equal(new[] { 0, 0, 0, 0, 1, 1 }, requestsAfter);
        Assert.Equal(6, _world.Values.NivelesDesbloqueados);
    }

    [Fact]
    public void ALevelLeftUnfinishedLeavesTheCountAlone()
    {
        _world.Values.ContadorStatic = 2;
        _world.Load("Nivel 3");
        _world.Seconds(5f);
        _world.Manager!.ReiniciarNivel();
        _world.Frame();
        _world.Seconds(5f);
        _world.Manager!.SalirAlMenu();
        _world.Frame();

        Assert.Equal("Menu", _world.SceneName);
        Assert.Equal(2, _world.Values.ContadorStatic);
    }
}
