using System.Globalization;
using System.Numerics;
using Sendero.Game.Hero;
using Sendero.Game.LevelEnd;
using Sendero.Platform.Entities;

namespace Sendero.Tests.Hero;

/// <summary>The watcher that kills a hero who stands still for 0.4 s.</summary>
public sealed class StandstillWatcherTests
{
    /// <summary>A hero watched from his first frame; with a starting speed of 0 the count starts at once.</summary>
    private static HeroWorld WithWatcher(out MuertePorVelocidad watcher, out DeathCounter deaths, bool floor = false,
        float startSpeed = 1f)
    {
        MuertePorVelocidad w = null!;
        DeathCounter d = null!;
        var world = new HeroWorld { Floor = floor, Gravity = floor, StartSpeed = startSpeed };
        world.Extra = (s, hw) =>
        {
            d = hw.Hero.AddComponent<DeathCounter>();
            w = s.CreateEntity("Vigilante").AddComponent<MuertePorVelocidad>();
            w.Player = hw.Hero;
        };
        world.Load();
        watcher = w;
        deaths = d;
        return world;
    }

    /// <summary>Runs the hero at the given speeds, "speed:seconds" pieces separated by commas.</summary>
    private static void Hold(HeroWorld world, string pieces)
    {
        foreach (string piece in pieces.Split(','))
        {
            string[] parts = piece.Split(':');
            float speed = float.Parse(parts[0], CultureInfo.InvariantCulture);
            int frames = (int)MathF.Round(float.Parse(parts[1], CultureInfo.InvariantCulture) / HeroWorld.Dt);
            for (int i = 0; i < frames; i++)
            {
                world.Controller.Velocidad = speed;
                world.Frames(1);
            }
        }
    }

    [Theory]
    [InlineData("0:0.5", 1)]
    [InlineData("0:0.35", 0)]
    [InlineData("0:0.3,1:0.05,0:0.3", 0)]
    [InlineData("0:0.3,1:0.05,0:0.45", 1)]
    [InlineData("0:1.5", 1)]
    [InlineData("0.5:1", 0)]
    [InlineData("2:1", 0)]
    [InlineData("0:0.2,0.5:0.3", 1)]
    [InlineData("0.5:0.3,0:0.3", 0)]
    public void CountsFromTheFirstStillFrameAndOnlySpeedOneCancels(string pieces, int expectedDeaths)
    {
        var world = WithWatcher(out _, out DeathCounter deaths);
        world.Settle();

        Hold(world, pieces);

        Assert.Equal(expectedDeaths, deaths.Count);
    }

    [Fact]
    public void CaminaStaysSetAfterACountdownUntilTheSpeedReadsOne()
    {
        var world = WithWatcher(out MuertePorVelocidad watcher, out DeathCounter deaths);
        world.Settle();
        Assert.False(watcher.Camina);
        Assert.Equal(1f, watcher.VelocidadActual);

        Hold(world, "0:0.1");
        Assert.True(watcher.Camina);
        Assert.Equal(0f, watcher.VelocidadActual);

        Hold(world, "0:0.5,0.5:0.2");
        Assert.Equal(1, deaths.Count);
        Assert.True(watcher.Camina);

        Hold(world, "1:0.05");
        Assert.False(watcher.Camina);
    }

    [Fact]
    public void AHeroStartingStillIsWatchedFromTheFirstFrame()
    {
        var world = WithWatcher(out _, out DeathCounter deaths, startSpeed: 0f);

        world.RunFor(0.5f);

        Assert.Equal(1, deaths.Count);
        Assert.True(world.Controller.TerminoElNivel);
        Assert.Equal(DeathCause.StoodStill, LevelOutcome.Of(world.Engine).HeroKilledBy);
    }

    [Theory]
    [InlineData(0.25f, false)]
    [InlineData(0.6f, true)]
    public void APinThatHoldsHimTooLongKillsHim(float pullAfter, bool dies)
    {
        Entity pin = null!;
        var world = new HeroWorld { StartSpeed = 1f };
        world.Extra = (s, w) =>
        {
            pin = HeroWorld.Trigger(s, "Llave", new Vector2(1.5f, 0.5f), new Vector2(0.2f, 2f));
            s.CreateEntity("Vigilante").AddComponent<MuertePorVelocidad>().Player = w.Hero;
        };
        world.Load();
        // He meets the pin about 1.17 s in.
        world.RunFor(1.2f);
        Assert.Equal(0f, world.Controller.Velocidad);
        Assert.False(world.Controller.TerminoElNivel);

        world.RunFor(pullAfter);
        if (!dies) pin.Destroy();
        world.RunFor(0.3f);

        Assert.Equal(dies, world.Controller.TerminoElNivel);
        Assert.Equal(dies, !world.Box.Enabled);
    }

    [Fact]
    public void TheFinishIsFollowedByADeathWhileAWatcherLooks()
    {
        var world = WithWatcher(out _, out DeathCounter deaths, floor: true);
        world.Settle();
        world.Send("Termino");

        world.RunFor(1.5f);
        Assert.Equal(0, deaths.Count);
        world.RunFor(0.15f);
        Assert.Equal(1, deaths.Count);
        Assert.False(world.Box.Enabled);
    }

    [Fact]
    public void AWatcherWithoutAHeroSaysSoOnceAndWatchesNobody()
    {
        var world = new HeroWorld { Extra = (s, w) => s.CreateEntity("Vigilante").AddComponent<MuertePorVelocidad>() }.Load();

        world.RunFor(1f);

        int warnings = 0;
        foreach (var line in world.Engine.Log.Lines) if (line.Text.Contains("MuertePorVelocidad")) warnings++;
        Assert.Equal(1, warnings);
        Assert.DoesNotContain(world.Engine.Log.Lines, l => l.Level == Sendero.Platform.Services.LogLevel.Error);
    }
}
