using System.Numerics;
using Sendero.Game.Mechanisms;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Tests.Hero;

namespace Sendero.Tests.Mechanisms;

/// <summary>
/// The hero riding an automatic lift: he walks off a low ledge onto the platform waiting beside it, its
/// "Plataforma" area stops him and takes him along, the lift rises to the upper ledge, and when its area goes
/// off he walks off onto that ledge.
/// </summary>
public sealed class RideTests
{
    private const float Rise = 2f;
    private const float LiftX = 1.1f;

    private sealed class Lift
    {
        public HeroWorld World = null!;
        public Platform Platform = null!;
    }

    private static Lift Build(float switchOffAfter)
    {
        var lift = new Lift();
        lift.World = new HeroWorld
        {
            Floor = false,
            HeroPosition = new Vector2(-1f, 0.5f),
            Extra = (s, _) =>
            {
                Ledge(s, "Abajo", -3f, 0.5f, 0f);
                Ledge(s, "Arriba", LiftX + 0.6f, 6f, Rise);
                var stop = new Vector2(LiftX, 0f);
                lift.Platform = MechanismParts.AddPlatform<PlataformaAutomaticaScript>(s, stop, stop, new Vector2(LiftX, Rise), 1f, 1f, ride: true);
                ((PlataformaAutomaticaScript)lift.Platform.Script).TiempoParaDetener = switchOffAfter;
            },
        }.Load();
        return lift;
    }

    // A ground box from x = left to x = right with its top at y = top.
    private static void Ledge(Scene s, string name, float left, float right, float top)
    {
        Entity e = s.CreateEntity(name);
        e.Tag = "Ground";
        e.Layer = HeroWorld.GroundLayer;
        e.LocalPosition = new Vector2((left + right) * 0.5f, top - 0.5f);
        e.AddComponent(new BoxCollider { Size = new Vector2(right - left, 1f) });
    }

    [Fact]
    public void HeStepsOnRidesUpStandingAndWalksOffWhenTheAreaGoes()
    {
        Lift lift = Build(switchOffAfter: 2.6f);
        HeroWorld world = lift.World;

        Assert.True(world.RunUntil(() => world.Hero.Parent == lift.Platform.Ride, 5f), "the lift's area never took the hero");
        Assert.Same(lift.Platform.Back, lift.Platform.Script.targetGo);
        float boardedAt = world.Hero.Position.X;
        // Wholly on the deck: his left side past its left edge.
        Assert.InRange(boardedAt, LiftX - 0.6f + 0.25f - 0.01f, LiftX);

        world.RunFor(1f);
        Assert.Equal(0f, world.Controller.Velocidad);
        Assert.Equal(lift.Platform.Position.Y + 0.5f, world.Hero.Position.Y, 1);
        Assert.InRange(lift.Platform.Position.Y, 0.8f, 1.2f);

        world.RunFor(1.4f);
        Assert.Equal(Rise, lift.Platform.Position.Y);
        Assert.Equal(boardedAt, world.Hero.Position.X, 2);
        Assert.Same(lift.Platform.Ride, world.Hero.Parent);

        world.RunFor(1.5f);
        Assert.Null(world.Hero.Parent);
        Assert.True(world.Hero.Position.X > LiftX + 0.8f, $"the hero is at x = {world.Hero.Position.X}");
        Assert.Equal(Rise + 0.5f, world.Hero.Position.Y, 1);
        Assert.True(world.Controller.IsGrounded);
        Assert.Equal(1f, world.Controller.Velocidad);
    }
}
