/*
 * Keeps build delegates and solutions in two separate tables with case-sensitive names, and Build
 * runs the delegate registered under the scene's own name.
 */
using Sendero.Platform.Entities;
using Sendero.Platform.Scripts;

namespace Sendero.Platform.Scenes;

/// <summary>Scenes built by code, by name: for tests, benchmarks and tools.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SolutionFile.Result> _solutions = new(StringComparer.Ordinal);

    public CodeSceneSource Add(string name, Action<Scene> build)
    {
        // Adding a name again replaces the earlier builder.
        _builders[name] = build;
        return this;
    }

    /// <summary>Gives a scene a stored solution, as a solution file would.</summary>
    public CodeSceneSource AddSolution(LevelSolution solution)
    {
        // Filed under the solution's own scene name, whether or not a builder has that name.
        _solutions[solution.Scene] = new SolutionFile.Result(solution, null);
        return this;
    }

    public SolutionFile.Result? FindSolution(string sceneName) => _solutions.GetValueOrDefault(sceneName);

    public bool Exists(string sceneName) => _builders.ContainsKey(sceneName);

    /// <summary>
    /// Returns null on success or a message for an unknown name; an exception thrown by the builder
    /// reaches the caller.
    /// </summary>
    public string? Build(Scene scene)
    {
        if (!_builders.TryGetValue(scene.Name, out var build)) return $"No scene named \"{scene.Name}\".";
        build(scene);
        return null;
    }
}
