using Sendero.Game.Pins;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Scripts;

namespace Sendero.Headless;

/// <summary>The pins of a level: what the player may click, found in the level as it stands once built.</summary>
public static class LevelPins
{
    public sealed record Result(IReadOnlyList<string>? Pins, string? Error);

    /// <summary>Builds the level on the engine and names every active entity with a <see cref="LlaveScript"/>, in
    /// level order. A click finds its pin by name, so two pins of one name are an error.</summary>
    public static Result Find(Engine engine, string scene, double frameTime)
    {
        var run = new ScriptedRun(engine, Array.Empty<ScriptedClick>(), frameTime);
        if (!engine.SceneSource.Exists(scene)) return new Result(null, $"there is no scene named \"{scene}\"");
        if (run.Start(scene) is string error) return new Result(null, error);

        var entities = new List<Entity>();
        engine.ActiveScene.CollectAll(entities);
        var pins = new List<string>();
        foreach (Entity e in entities)
        {
            if (!e.ActiveInHierarchy || e.GetComponent<LlaveScript>() is null) continue;
            if (pins.Contains(e.Name))
                return new Result(null, $"two pins are named \"{e.Name}\", and a click by name finds only the first");
            pins.Add(e.Name);
        }
        pins.Sort(LevelSelection.LevelOrder);
        return new Result(pins, null);
    }
}
