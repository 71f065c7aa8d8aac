/*
 * Builds the small scene the animation tests play in and the components they read results from.
 * The constructor loads the JSON, fails the test at once on a load error, then loads the scene and
 * runs a zero-length frame, so a test starts with the default state posed at time 0. From there
 * tests step the animation system through Advance and look at the parts.
 */
using Sendero.Platform;
using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.Animation;

/// <summary>Something to colour, standing in for a sprite.</summary>
internal sealed class Paint : Component, IColourable
{
    public Rgba Color { get; set; } = Rgba.White;
    public bool Visible { get; set; } = true;
}

/// <summary>Records the operations animation events call.</summary>
internal sealed class EventLog : Behaviour
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// A bare counter, because adding to Calls could allocate and upset the test that measures
    /// allocations.
    /// </summary>
    public int Ticks;
    public void Tick() => Ticks++;
    public void Ping() => Calls.Add("Ping");
    public void Count(int n) => Calls.Add("Count" + n);
    public void Weigh(float f) => Calls.Add("Weigh" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Hide() => Entity.SetActive(false);
}

/// <summary>An engine with one entity, "Rig", carrying a state machine over a small tree of parts:
/// Rig/Arm (with Paint), Rig/Arm/Hand (with Paint), Rig/Leg (no Paint).</summary>
internal sealed class AnimationFixture
{
    public readonly Engine Engine;
    public readonly AnimationLibrary Library = new();
    /// <summary>
    /// Null until Build runs, which happens inside LoadScene.
    /// </summary>
    public Entity Rig = null!, Arm = null!, Hand = null!, Leg = null!;
    public AnimationStateMachine Machine = null!;
    public EventLog Events = null!;

    public AnimationFixture(string json, string controller = "M", string fileName = "fixture.json")
    {
        Library.AddFile(fileName, json);
        Assert.Empty(Library.Errors);
        Engine = new Engine(AppServices.ForTests(Path.GetTempPath()), new CodeSceneSource().Add("S", Build));
        Engine.Animation.Library = Library;
        // Must be set before the scene is loaded, since Build reads it.
        Controller = controller;
        Engine.LoadScene("S");
        Engine.RunFrame(0f);
    }

    private string Controller { get; }

    private void Build(Scene s)
    {
        Rig = s.CreateEntity("Rig");
        Arm = s.CreateEntity("Arm", Rig);
        // A rest pose away from zero, like the leg's scale away from one, lets tests tell an
        // offset or factor from an absolute value.
        Arm.LocalPosition = new System.Numerics.Vector2(1, 2);
        Arm.AddComponent<Paint>();
        Hand = s.CreateEntity("Hand", Arm);
        Hand.AddComponent<Paint>();
        Leg = s.CreateEntity("Leg", Rig);
        Leg.LocalScale = new System.Numerics.Vector2(2, 3);
        Events = Rig.AddComponent<EventLog>();
        Machine = new AnimationStateMachine { Controller = Controller };
        Rig.AddComponent(Machine);
    }

    public AnimationSystem System => Engine.Animation;

    /// <summary>
    /// Splits the time into equal steps and moves only the animation system, not whole engine
    /// frames.
    /// </summary>
    public void Advance(float seconds, int steps = 1)
    {
        for (int i = 0; i < steps; i++) System.Advance(seconds / steps);
    }

    /// <summary>
    /// Meant for Arm and Hand, the parts that carry a Paint.
    /// </summary>
    public Paint PaintOf(Entity e) => e.GetComponent<Paint>()!;
}
