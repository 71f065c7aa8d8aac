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

        foreach (FieldBinding f in _fields)
            if (f.OperationTargetName is not null) f.OperationTarget = OperationTargetOf(f);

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

    /// <summary>The member a misspelt name most likely meant, to suggest it in an error (see <see cref="NameSuggestion"/>).</summary>
    public string? SuggestField(string name) => NameSuggestion.Closest(name, _byName.Keys);

    // A name goes with one entity, a list of names with a list of entities; anything else is a slip in the
    // declaration, caught when the registry is built rather than at some scene's load.
    private FieldBinding OperationTargetOf(FieldBinding operation)
    {
        string where = $"{Type.FullName}.{operation.Name}: [Operation(\"{operation.OperationTargetName}\")]";
        if (!_byName.TryGetValue(operation.OperationTargetName!, out FieldBinding? target))
            throw new InvalidOperationException($"{where} names no settable member of {Name}");
        bool single = operation.Shape.Kind == ValueKind.String;
        bool list = operation.Shape.Kind is ValueKind.List or ValueKind.Array && operation.Shape.Element!.Kind == ValueKind.String;
        if (!single && !list)
            throw new InvalidOperationException($"{where} is on a member of type {operation.ValueType.Name}; it belongs on a text or a list of texts");
        ValueShape? entity = single ? target.Shape
            : target.Shape.Kind is ValueKind.List or ValueKind.Array ? target.Shape.Element : null;
        if (entity is null || entity.Kind is not (ValueKind.Entity or ValueKind.Component))
            throw new InvalidOperationException(single
                ? $"{where}: the target of a text is an entity or a component"
                : $"{where}: the target of a list of texts is a list of entities or components");
        return target;
    }

    public Component Create() => (Component)Activator.CreateInstance(Type)!;

    private void AddField(FieldBinding f)
    {
        if (!_byName.TryAdd(f.Name, f)) return;
        _fields.Add(f);
    }

    public override string ToString() => Name;
}
