using Sendero.Game.Pins;
using Sendero.Game.Shell;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Scripts;

namespace Sendero.Headless;

/// <summary>The pins of a level: what the player may click, found in the level as it stands once built.</summary>
public static class LevelPins
{
    /// <param name="Pins">The pins, in level order.</param>
    /// <param name="PinRooms">In a run, the room (from 0) each pin of <paramref name="Pins"/> stands in; empty in a level.</param>
    /// <param name="RoomCount">The rooms of a run's room camera; 0 in a level.</param>
    public sealed record Result(IReadOnlyList<string>? Pins, string? Error)
    {
        public IReadOnlyList<int> PinRooms { get; init; } = Array.Empty<int>();
        public int RoomCount { get; init; }
    }

    /// <summary>Builds the level on the engine and names every active entity with a <see cref="LlaveScript"/>, in
    /// level order, and in a run the room each stands in. A click finds its pin by name, so two pins of one name
    /// are an error.</summary>
    public static Result Find(Engine engine, string scene, double frameTime)
    {
        var run = new ScriptedRun(engine, Array.Empty<ScriptedClick>(), frameTime);
        if (!engine.SceneSource.Exists(scene)) return new Result(null, $"there is no scene named \"{scene}\"");
        if (run.Start(scene) is string error) return new Result(null, error);

        var entities = new List<Entity>();
        engine.ActiveScene.CollectAll(entities);
        var pins = new List<Entity>();
        RoomCamera? rooms = null;
        foreach (Entity e in entities)
        {
            if (!e.ActiveInHierarchy) continue;
            rooms ??= e.GetComponent<RoomCamera>();
            if (e.GetComponent<LlaveScript>() is null) continue;
            if (pins.Exists(p => p.Name == e.Name))
                return new Result(null, $"two pins are named \"{e.Name}\", and a click by name finds only the first");
            pins.Add(e);
        }
        pins.Sort((a, b) => LevelSelection.LevelOrder(a.Name, b.Name));
        return new Result(pins.ConvertAll(p => p.Name), null)
        {
            PinRooms = rooms is null ? Array.Empty<int>() : pins.ConvertAll(p => rooms.RoomAt(p.Position)),
            RoomCount = rooms?.Rooms.Count ?? 0,
        };
    }
}
