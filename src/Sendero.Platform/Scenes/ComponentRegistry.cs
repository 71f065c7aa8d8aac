using System.Reflection;
using Sendero.Platform.Entities;

namespace Sendero.Platform.Scenes;

/// <summary>
/// Every component class scene data may name. A class answers to its own name ("PlayerController") and,
/// when it lives in a namespace, also to the last namespace segment joined to it ("Vandrel.Vandrel_Spawner").
/// Two classes answering the same name make the registry fail at construction, naming both.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, ComponentType> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, ComponentType> _byType = new();

    /// <param name="assemblies">Where to look for component classes (the engine gives the platform and the game).</param>
    /// <param name="include">Optional filter on the classes found; tests use it to take only their own fixtures.</param>
    public ComponentRegistry(IEnumerable<Assembly> assemblies, Func<Type, bool>? include = null)
    {
        var claims = new Dictionary<string, Type>(StringComparer.Ordinal);
        var clashes = new List<string>();
        foreach (Assembly assembly in assemblies.Distinct())
        {
            foreach (Type t in LoadableTypes(assembly))
            {
                if (!IsBindable(t) || (include is not null && !include(t))) continue;
                var ct = new ComponentType(t);
                _byType[t] = ct;
                Claim(t.Name, t, ct, claims, clashes);
                if (!string.IsNullOrEmpty(t.Namespace))
                {
                    string ns = t.Namespace;
                    Claim(ns[(ns.LastIndexOf('.') + 1)..] + "." + t.Name, t, ct, claims, clashes);
                }
            }
        }
        if (clashes.Count > 0)
            throw new InvalidOperationException("Component names must be unique:\n" + string.Join("\n", clashes));
    }

    public ComponentRegistry(params Assembly[] assemblies) : this((IEnumerable<Assembly>)assemblies) { }

    /// <summary>Every name scene data can use, both plain and qualified.</summary>
    public IReadOnlyCollection<string> Names => _byName.Keys;

    public IReadOnlyCollection<ComponentType> Types => _byType.Values;

    public bool TryGet(string name, out ComponentType type) => _byName.TryGetValue(name, out type!);

    public bool TryGet(Type type, out ComponentType componentType) => _byType.TryGetValue(type, out componentType!);

    private void Claim(string name, Type t, ComponentType ct, Dictionary<string, Type> claims, List<string> clashes)
    {
        if (claims.TryGetValue(name, out Type? other))
        {
            if (other == t) return;
            // Named in a fixed order, so the message is the same from run to run.
            string a = other.FullName!, b = t.FullName!;
            if (string.CompareOrdinal(a, b) > 0) (a, b) = (b, a);
            clashes.Add($"component name \"{name}\" is claimed by {a} and {b}");
            return;
        }
        claims[name] = t;
        _byName[name] = ct;
    }

    private static bool IsBindable(Type t) =>
        t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && typeof(Component).IsAssignableFrom(t)
        && t.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is not null;

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }
}
