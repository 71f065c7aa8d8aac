using Sendero.Platform.Entities;

namespace Sendero.Platform.Scenes;

/// <summary>Scenes built by code, by name: for tests, benchmarks and tools.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    public CodeSceneSource Add(string name, Action<Scene> build)
    {
        _builders[name] = build;
        return this;
    }

    public bool Exists(string sceneName) => _builders.ContainsKey(sceneName);

    public string? Build(Scene scene)
    {
        if (!_builders.TryGetValue(scene.Name, out var build)) return $"No scene named \"{scene.Name}\".";
        build(scene);
        return null;
    }
}
