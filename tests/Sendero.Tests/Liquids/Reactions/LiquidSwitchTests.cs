/*
 * Checks an area that turns a target entity on when a liquid drop enters it, at once or after a
 * delay. Each test builds a Fixture, whose scene holds the area, the target, two drops and a
 * stone, with the movers parked far off. The test then moves a body into the area, which also runs
 * a frame, and lets more frames pass before reading the target's active state or the log. Contacts
 * come from the physics, so a move shows its effect only once a frame has run.
 */
using System.Numerics;
using Sendero.Game.Liquids.Reactions;
using Sendero.Platform.Entities;
using Sendero.Platform.Services;
using Sendero.Tests.Enemies.Hazards;

namespace Sendero.Tests.Liquids.Reactions;

/// <summary>An area that switches a target on when liquid arrives, at once or after a delay.</summary>
public sealed class LiquidSwitchTests
{
    private static readonly Vector2 InTheArea = Vector2.Zero;

    private sealed class Fixture
    {
        public readonly ReactionWorld World;
        public Entity Target = null!;
        public Entity FirstDrop = null!;
        public Entity SecondDrop = null!;
        public Entity Stone = null!;

        public Fixture(bool tieneTiempo, float tiempo, bool withTarget = true)
        {
            World = new ReactionWorld(s =>
            {
                Entity area = HazardWorld.Area(s, "Switch", InTheArea, new Vector2(2f, 1f));
                var sw = area.AddComponent<ActivarObjetoTriggerLiquido>();
                sw.TieneTiempo = tieneTiempo;
                sw.Tiempo = tiempo;
                Target = s.CreateEntity("Target");
                if (withTarget) sw.ObjetoParaActivar = Target;
                // Both drops are weightless and start out of reach, three units apart, so nothing
                // touches the area until a test moves it there.
                FirstDrop = ReactionWorld.Drop(s, HazardWorld.FarAway, "Drop1", held: true);
                SecondDrop = ReactionWorld.Drop(s, HazardWorld.FarAway + new Vector2(0f, 3f), "Drop2", held: true);
                // The stone differs from a drop by its tag, which is what should keep it from
                // switching the target.
                Stone = HazardWorld.Mover(s, "Stone", "Untagged", HazardWorld.FarAway + new Vector2(0f, 6f));
            });
        }
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 2f)]
    public void TheTarget_IsSwitchedOffAtCreation_AndSomethingNotLiquidLeavesItOff(bool tieneTiempo, float tiempo)
    {
        var f = new Fixture(tieneTiempo, tiempo);
        Assert.False(f.Target.ActiveSelf);

        f.World.MoveTo(f.Stone, InTheArea);
        // Three seconds outlast the two-second case, so a delay wrongly started by the stone would
        // have ended by now.
        f.World.RunFor(3f);
        Assert.False(f.Target.ActiveSelf);
    }

    [Fact]
    public void WithoutADelay_TheFirstDropSwitchesTheTargetOnAtOnce()
    {
        // A five-second time with the flag off shows that the time is ignored unless the flag is
        // set.
        var f = new Fixture(tieneTiempo: false, tiempo: 5f);
        f.World.MoveTo(f.FirstDrop, InTheArea);
        Assert.True(f.Target.ActiveSelf);

        // Never switched off again, whatever comes and goes.
        f.World.MoveTo(f.FirstDrop, HazardWorld.FarAway);
        f.World.MoveTo(f.SecondDrop, InTheArea);
        f.World.RunFor(1f);
        Assert.True(f.Target.ActiveSelf);
    }

    [Fact]
    public void WithADelay_TheTargetComesOnThatLongAfterTheFirstDrop_NotTheLaterOnes()
    {
        var f = new Fixture(tieneTiempo: true, tiempo: 2f);
        f.World.MoveTo(f.FirstDrop, InTheArea);
        f.World.RunFor(1f);
        // This drop enters about one second in. If it restarted the delay, the target would come
        // on near three seconds instead of two.
        f.World.MoveTo(f.SecondDrop, InTheArea + new Vector2(0.5f, 0f));

        f.World.Frames(58);     // 1.98 s after the first drop
        Assert.False(f.Target.ActiveSelf);
        f.World.Frames(1);      // 2.0 s
        Assert.True(f.Target.ActiveSelf);
    }

    [Fact]
    public void ATimeScaleOfZero_HoldsTheDelay()
    {
        var f = new Fixture(tieneTiempo: true, tiempo: 2f);
        f.World.MoveTo(f.FirstDrop, InTheArea);
        // The drop has already arrived, so the delay is running when game time stops; five seconds
        // of frames then add nothing to it.
        f.World.Engine.Time.TimeScale = 0f;
        f.World.RunFor(5f);
        Assert.False(f.Target.ActiveSelf);

        f.World.Engine.Time.TimeScale = 1f;
        f.World.RunFor(2f);
        Assert.True(f.Target.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithNoTarget_ItWarnsOnceAndNothingFails(bool tieneTiempo)
    {
        var f = new Fixture(tieneTiempo, tiempo: 0.2f, withTarget: false);
        f.World.MoveTo(f.FirstDrop, InTheArea);
        f.World.MoveTo(f.SecondDrop, InTheArea + new Vector2(0.5f, 0f));
        f.World.RunFor(1f);

        Assert.Equal(1, f.World.Count(LogLevel.Warning, "ActivarObjetoTriggerLiquido on 'Switch': ObjetoParaActivar"));
        Assert.Equal(0, f.World.Count(LogLevel.Error));
        // With the reference unset, nothing switches this entity off at creation, so it keeps the
        // active state it was created with.
        Assert.True(f.Target.ActiveSelf);
    }
}
