/*
 * Checks the timed sequences that the "Termino" and "Start" messages set off in the hero. Each
 * test sends its message, runs the game to just before and just after a change is due, and
 * compares speed, sound and animation. "Termino" keeps him walking for a little over a second,
 * stands him still for about as long, then lets him walk on without sound. "Start" sets him
 * walking two seconds later, and a second one runs beside the first instead of replacing it.
 */
namespace Sendero.Tests.Hero;

/// <summary>The finish at the flag and the lever's restart, both told by named messages.</summary>
public sealed class MessageTests
{
    [Fact]
    public void TerminoWalksOnThenStandsForTheWinThenWalksOnSilently()
    {
        var world = new HeroWorld().Load();
        world.Settle();
        world.Send("Termino");
        Assert.True(world.Controller.TerminoElNivel);

        world.RunFor(1.1f);
        Assert.Equal(1f, world.Controller.Velocidad);
        Assert.True(world.Sound.Enabled);
        Assert.False(world.Animator.IsTriggerPending("Win"));

        world.RunFor(0.2f);
        Assert.Equal(0f, world.Controller.Velocidad);
        Assert.False(world.Sound.Enabled);
        Assert.False(world.Sound.IsPlaying);
        Assert.True(world.Animator.IsTriggerPending("Win"));
        float x = world.Hero.Position.X;

        world.RunFor(1.1f);
        Assert.Equal(0f, world.Controller.Velocidad);
        Assert.Equal(x, world.Hero.Position.X, 4);

        world.RunFor(0.2f);
        Assert.Equal(1f, world.Controller.Velocidad);
        int plays = world.SoundPlays();
        world.RunFor(0.5f);
        // x is where he stood, so the distance holds this half second plus the part of the
        // previous 0.2 seconds he already walked.
        Assert.InRange(world.Hero.Position.X, x + 0.55f, x + 0.75f);
        Assert.False(world.Sound.Enabled);
        Assert.Equal(plays, world.SoundPlays());
    }

    [Fact]
    public void AfterTerminoAContactEndNoLongerGivesTheSpeedBack()
    {
        var world = new HeroWorld { Floor = false, Gravity = false }.Load();
        world.Settle();
        world.Send("Termino");
        // Stops inside the standing phase, which lasts past 2.4 seconds, so the few frames below
        // can't reach the point where he walks on by himself.
        world.RunFor(1.3f);
        var marker = world.SpawnTriggerOnHero("");
        world.Frames(3);

        marker.Destroy();
        world.Frames(3);

        Assert.Equal(0f, world.Controller.Velocidad);
        Assert.True(world.Animator.GetFlag("Walk"));
    }

    [Fact]
    public void TheLeversStopAndStartStandsTwoSecondsThenWalks()
    {
        var world = new HeroWorld { Floor = false, Gravity = false }.Load();
        world.Settle();

        // Zeroed by hand, so that the later 1 can only come from the run that "Start" begins.
        world.Controller.Velocidad = 0f;
        world.Send("Start");
        world.RunFor(1.9f);
        Assert.Equal(0f, world.Controller.Velocidad);

        world.RunFor(0.2f);
        Assert.Equal(1f, world.Controller.Velocidad);
        Assert.True(world.Animator.GetFlag("Walk"));
    }

    /// <summary>
    /// Counted from the load, the first run ends at 2 seconds and the second, sent at 1, at 3. The
    /// checks fall at about 2.1, 2.9 and 3.1.
    /// </summary>
    [Fact]
    public void AStartDuringTheDelayedStartAddsASecondRunAndTheFirstStillEndsOnTime()
    {
        var world = new HeroWorld { Floor = false, Gravity = false }.Load();
        world.RunFor(1f);
        world.Send("Start");

        world.RunFor(1.1f);
        Assert.Equal(1f, world.Controller.Velocidad);

        // Something stops him; the second run, due a second later, sets him walking again.
        world.Controller.Velocidad = 0f;
        world.RunFor(0.8f);
        Assert.Equal(0f, world.Controller.Velocidad);
        world.RunFor(0.2f);
        Assert.Equal(1f, world.Controller.Velocidad);
    }
}
