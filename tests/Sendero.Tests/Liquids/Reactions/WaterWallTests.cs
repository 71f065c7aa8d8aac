/*
 * Checks an operation that switches a wall off at once and an impeller on a tenth of a second
 * later. The Fixture builds the three entities and can leave either reference unset; Open then
 * calls the operation by its name. The tests run frames afterwards and read the active states and
 * the warnings.
 */
using Sendero.Game.Liquids.Reactions;
using Sendero.Platform.Entities;
using Sendero.Platform.Services;

namespace Sendero.Tests.Liquids.Reactions;

/// <summary>A water wall: its operation takes the wall away, and the impeller comes on a tenth of a second later.</summary>
public sealed class WaterWallTests
{
    private sealed class Fixture
    {
        public readonly ReactionWorld World;
        public Entity WaterWall = null!;
        public Entity Wall = null!;
        public Entity Impeller = null!;

        public Fixture(bool withWall = true, bool withImpeller = true)
        {
            World = new ReactionWorld(s =>
            {
                WaterWall = s.CreateEntity("WaterWall");
                var pared = WaterWall.AddComponent<ParedAgua>();
                Wall = s.CreateEntity("Wall");
                Impeller = s.CreateEntity("Impeller");
                // Starts off so that its coming on can be seen; with the reference unset it must
                // still be off at the end.
                Impeller.SetActive(false);
                if (withWall) pared.Pared = Wall;
                if (withImpeller) pared.Impulsador = Impeller;
            });
        }

        // Scene data reaches it by name, as an animation key or a button would.
        public void Open() => WaterWall.SendMessage("DesactivaBox");
    }

    [Fact]
    public void TheWallGoesAtOnce_AndTheImpellerComesOnATenthOfASecondLater()
    {
        var f = new Fixture();
        f.Open();
        Assert.False(f.Wall.ActiveSelf);
        Assert.False(f.Impeller.ActiveSelf);

        // At sixty frames a second, five frames make 0.083 s, short of the delay, and the sixth
        // reaches 0.1 s.
        f.World.Frames(5);
        Assert.False(f.Impeller.ActiveSelf);
        f.World.Frames(1);
        Assert.True(f.Impeller.ActiveSelf);
    }

    [Fact]
    public void ATimeScaleOfZero_HoldsTheImpeller()
    {
        var f = new Fixture();
        // Time is stopped before the call: the wall still goes, since that step waits for nothing,
        // while the impeller's delay stands still.
        f.World.Engine.Time.TimeScale = 0f;
        f.Open();
        f.World.RunFor(1f);
        Assert.False(f.Wall.ActiveSelf);
        Assert.False(f.Impeller.ActiveSelf);

        f.World.Engine.Time.TimeScale = 1f;
        f.World.RunFor(0.2f);
        Assert.True(f.Impeller.ActiveSelf);
    }

    [Theory]
    [InlineData(false, true, "Pared")]
    [InlineData(true, false, "Impulsador")]
    public void AnUnsetReference_SkipsOnlyItsOwnStep_WithOneWarning(bool withWall, bool withImpeller, string field)
    {
        var f = new Fixture(withWall, withImpeller);
        f.Open();
        f.World.RunFor(0.5f);
        // The second call meets the same unset reference, and the warning count must stay at one.
        f.Open();
        f.World.RunFor(0.5f);

        // The wall stays active exactly when it was not wired, while the impeller comes on exactly
        // when it was.
        Assert.Equal(!withWall, f.Wall.ActiveSelf);
        Assert.Equal(withImpeller, f.Impeller.ActiveSelf);
        Assert.Equal(1, f.World.Count(LogLevel.Warning, $"ParedAgua on 'WaterWall': {field} is not set"));
        Assert.Equal(1, f.World.Count(LogLevel.Warning));
        Assert.Equal(0, f.World.Count(LogLevel.Error));
    }
}
