/*
 * Checks that a sleeping dynamic box reacts on the very next physics step when code moves the
 * ledge beneath it. Moves pairs the ways of building the ledge with a sideways and an upward move;
 * the test method builds the scene, lets the box fall asleep, moves the ledge and looks at the box
 * twice. The box must be asleep before the move, or the test would prove nothing about waking.
 */
using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Tests.Physics;

/// <summary>A body asleep on something that code moves (a pin's rod sliding out, a ledge teleported) must wake.</summary>
public class WakingTests
{
    public enum Ledge
    {
        FixedCollider,
        FixedColliderOnAChild,
        StaticBody,
        KinematicBody,
        ChildOfAStaticBody,
    }

    public static TheoryData<Ledge, float, float> Moves()
    {
        var data = new TheoryData<Ledge, float, float>();
        foreach (Ledge ledge in Enum.GetValues<Ledge>())
        {
            data.Add(ledge, 3f, 0f);    // slid out from under the box: it falls
            data.Add(ledge, 0f, 0.15f); // pushed up into the box: it is lifted out
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void ASleepingBoxAnswersItsLedgeBeingMovedAtTheNextStep(Ledge ledge, float dx, float dy)
    {
        Entity moved = null!, box = null!;
        RigidBody boxBody = null!;
        var engine = PhysicsScene.Load(s =>
        {
            Entity holder = s.Entity("Ledge", 0f, 0f);
            Entity shape = holder;
            if (ledge is Ledge.FixedColliderOnAChild or Ledge.ChildOfAStaticBody) shape = s.CreateEntity("Rod", holder);
            if (ledge is Ledge.StaticBody or Ledge.ChildOfAStaticBody) holder.Body(BodyKind.Static);
            if (ledge is Ledge.KinematicBody) holder.Body(BodyKind.Kinematic);
            shape.Box(2f, 0.2f);
            moved = shape;
            // The ledge's top is at 0.1 and the box's half height is 0.25, so a centre at 0.35
            // starts the box just touching.
            box = s.Entity("Box", 0f, 0.35f);
            boxBody = box.Body(BodyKind.Dynamic, gravityScale: 1f);
            box.Box(0.5f, 0.5f);
        });
        engine.Run(120);
        Assert.False(boxBody.Body!.Awake, "the box should have settled and gone to sleep on the ledge");
        float restingY = box.Position.Y;

        // A child ledge's parent sits at the origin, so a local offset is the same world offset.
        // Moving by 3 puts the ledge's near edge at 2, clear of the box's side at 0.25.
        moved.LocalPosition += new Vector2(dx, dy);
        engine.Run(1);
        if (dy == 0f) Assert.True(box.Position.Y < restingY, $"the box should start falling at once, it is at {box.Position.Y} (rested at {restingY})");
        else Assert.True(box.Position.Y > restingY, $"the box should start being lifted out at once, it is at {box.Position.Y} (rested at {restingY})");

        engine.Run(30);
        if (dy == 0f) Assert.True(box.Position.Y < restingY - 0.5f, $"half a second later the box should have fallen clear, it is at {box.Position.Y}");
        else Assert.Equal(restingY + dy, box.Position.Y, 1);
    }
}
