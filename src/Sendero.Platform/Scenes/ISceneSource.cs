using Sendero.Platform.Entities;
using Sendero.Platform.Scripts;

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

    /// <summary>The stored solution of a scene, read with the solution file's own checks; null when the scene keeps
    /// none (no file, or a source without solutions). A broken file gives its error instead of a solution.</summary>
    SolutionFile.Result? FindSolution(string sceneName) => null;
}
