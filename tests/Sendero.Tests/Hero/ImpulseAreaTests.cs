using System.Numerics;
using Sendero.Game.Hero;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Hero;

/// <summary>The impulse area that frees a stuck hero: a push at each entry, and a blink of its colliders two seconds later.</summary>
public sealed class ImpulseAreaTests
{
    private const float Frame = HeroWorld.Dt;

    private ImpulsadorPlayer _area = null!;
    private BoxCollider _box = null!;
    private CapsuleCollider _capsule = null!;
    private ImpulseRecorder _impulses = null!;

    /// <summary>The hero on the floor inside an area of the given width. Its capsule lies off to the side: each
    /// collider of the area that the hero touches is a contact of its own, with its own push.</summary>
    private HeroWorld HeroInArea(float width, bool tieneCapsule = false, string heroTag = "Player")
    {
        var world = new HeroWorld
        {
            Extra = (s, w) =>
            {
                w.Hero.Tag = heroTag;
                _impulses = w.Hero.AddComponent<ImpulseRecorder>();
                Entity area = s.CreateEntity("Impulsador");
                area.LocalPosition = new Vector2(0f, 1f);
                _box = area.AddComponent<BoxCollider>();
                _box.Size = new Vector2(width, 3f);
                _box.IsTrigger = true;
                _capsule = area.AddComponent<CapsuleCollider>();
                _capsule.Size = new Vector2(0.5f, 2f);
                _capsule.Offset = new Vector2(20f, 0f);
                _capsule.IsTrigger = true;
                _area = area.AddComponent<ImpulsadorPlayer>();
                _area.TieneCapsule = tieneCapsule;
            },
        };
        return world.Load();
    }

    [Fact]
    public void AHeroStillInsideIsPushedAgainEveryTwoSecondsAndATenth()
    {
        // So wide that his walk never takes him out, and so tall that his hops stay in.
        HeroWorld world = HeroInArea(width: 200f);

        // The message reaches the hero himself: he hops.
        world.RunUntil(0.3);
        Assert.True(world.Hero.Position.Y > 0.7f, $"the hero is at {world.Hero.Position}");

        world.RunUntil(7.0);

        List<double> at = _impulses.Times;
        Assert.Equal(4, at.Count);
        Assert.True(at[0] < 2 * Frame, $"the first push came at {at[0]}");
        for (int i = 1; i < at.Count; i++)
        {
            double gap = at[i] - at[i - 1];
            Assert.InRange(gap, 2.1, 2.1 + 3 * Frame);
        }
        Assert.Equal(3, world.Engine.Log.Lines.Count(l => l.Text == ImpulsadorPlayer.StuckLog));
    }

    [Fact]
    public void AHeroWhoLeavesWithinTwoSecondsIsPushedOnce_ButTheAreaStillBlinks()
    {
        HeroWorld world = HeroInArea(width: 2f);
        world.RunUntil(1.0);
        world.Hero.Position = new Vector2(10f, 0.5f);

        world.RunUntil(2.08);
        Assert.False(_box.Enabled);
        Assert.True(world.Logged(ImpulsadorPlayer.StuckLog));

        world.RunUntil(2.2);
        Assert.True(_box.Enabled);

        world.RunUntil(6.0);
        Assert.Single(_impulses.Times);
        Assert.Single(world.Engine.Log.Lines, l => l.Text == ImpulsadorPlayer.StuckLog);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCapsuleBlinksOnlyWhenTheAreaSaysItHasOne(bool tieneCapsule)
    {
        HeroWorld world = HeroInArea(width: 2f, tieneCapsule);

        world.RunUntil(2.08);
        Assert.Equal(!tieneCapsule, _capsule.Enabled);
        world.RunUntil(2.2);
        Assert.True(_capsule.Enabled);
    }

    [Fact]
    public void OnlyAFigureTaggedPlayerIsPushed()
    {
        HeroWorld world = HeroInArea(width: 2f, heroTag: "Enemy");

        world.RunUntil(3.0);

        Assert.Empty(_impulses.Times);
        Assert.False(world.Logged(ImpulsadorPlayer.StuckLog));
        Assert.True(_box.Enabled);
    }
}

/// <summary>Notes the game time of each push the hero is told to take.</summary>
internal sealed class ImpulseRecorder : Behaviour
{
    public readonly List<double> Times = new();

    public void Impulso() => Times.Add(Engine.Time.Now);
}
