using Sendero.Platform.Entities;

namespace Sendero.Platform.Scenes;

/// <summary>Where scenes come from: the JSON files under scenes/, or scenes built in code by tests.</summary>
public interface ISceneSource
{
    /// <summary>Fills the new scene with its entities (not yet entered). Returns an error message naming
    /// the file, entity and field when the scene cannot be built, or null on success.</summary>
    string? Build(Scene scene);

    bool Exists(string sceneName);

    /// <summary>The template at a path such as "templates/liquid/WaterDrop", for code that spawns by path;
    /// null when this source has no templates or that one is missing or broken.</summary>
    Template? FindTemplate(string path) => null;
}
