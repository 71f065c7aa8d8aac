using System.Reflection;
using Sendero.Platform.Entities;

namespace Sendero.Platform.Scenes;

/// <summary>A component class as scene data sees it: the name it answers to, the members data can set
/// and the components it needs beside it on its entity. Built once per class.</summary>
public sealed class ComponentType
{
    private readonly Dictionary<string, FieldBinding> _byName = new(StringComparer.Ordinal);
    private readonly List<FieldBinding> _fields = new();

    internal ComponentType(Type type)
    {
        Type = type;
        // Most derived first, so a member hidden with "new" binds to the subclass's member.
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags own = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            foreach (FieldInfo f in t.GetFields(own))
                if (!f.IsInitOnly && !f.IsLiteral) AddField(new FieldBinding(f, f.FieldType));
            foreach (PropertyInfo p in t.GetProperties(own))
                if (p.GetIndexParameters().Length == 0 && p.GetSetMethod() is not null) AddField(new FieldBinding(p, p.PropertyType));
        }

        var required = new List<Type>();
        foreach (RequiresComponentAttribute a in type.GetCustomAttributes<RequiresComponentAttribute>(inherit: true))
            if (!required.Contains(a.ComponentType)) required.Add(a.ComponentType);
        RequiredComponents = required;
    }

    public Type Type { get; }

    /// <summary>The class name, as scene data writes it.</summary>
    public string Name => Type.Name;

    public IReadOnlyList<FieldBinding> Fields => _fields;

    /// <summary>Component types (from [RequiresComponent]) that must sit on the same entity.</summary>
    public IReadOnlyList<Type> RequiredComponents { get; }

    public bool TryGetField(string name, out FieldBinding field) => _byName.TryGetValue(name, out field!);

    /// <summary>The member whose name differs only in letter case, to suggest it in an error.</summary>
    public string? SuggestField(string name)
    {
        for (int i = 0; i < _fields.Count; i++)
            if (string.Equals(_fields[i].Name, name, StringComparison.OrdinalIgnoreCase)) return _fields[i].Name;
        return null;
    }

    public Component Create() => (Component)Activator.CreateInstance(Type)!;

    private void AddField(FieldBinding f)
    {
        if (!_byName.TryAdd(f.Name, f)) return;
        _fields.Add(f);
    }

    public override string ToString() => Name;
}
