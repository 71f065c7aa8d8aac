using System.Linq.Expressions;
using System.Reflection;
using Sendero.Platform.Entities;

namespace Sendero.Platform.Scenes;

/// <summary>A public field or settable property of a component that scene data can set, with a compiled setter.</summary>
public sealed class FieldBinding
{
    private readonly MemberInfo _member;
    private Action<Component, object?>? _set;

    internal FieldBinding(MemberInfo member, Type valueType)
    {
        _member = member;
        Name = member.Name;
        ValueType = valueType;
        Shape = ValueShape.For(valueType);
        IsRequired = member.GetCustomAttribute<RequiredAttribute>() is not null;
        Content = member.GetCustomAttribute<ContentReferenceAttribute>()?.Kind;
        OperationTargetName = member.GetCustomAttribute<OperationAttribute>()?.TargetMember;
    }

    public string Name { get; }
    public Type ValueType { get; }
    public ValueShape Shape { get; }
    public bool IsRequired { get; }

    /// <summary>The kind of content a [ContentReference] text names, or null.</summary>
    public ContentKind? Content { get; }

    /// <summary>For an [Operation] text (or list of texts): the member holding the entity that gets the message.</summary>
    public FieldBinding? OperationTarget { get; internal set; }

    internal string? OperationTargetName { get; }

    /// <summary>Sets the member. The value must already be of the member's type (null only where the type allows it).</summary>
    public void Set(Component component, object? value) => (_set ??= CompileSetter())(component, value);

    // Compiled on first use so a registry over many types stays cheap to build.
    private Action<Component, object?> CompileSetter()
    {
        ParameterExpression target = Expression.Parameter(typeof(Component), "target");
        ParameterExpression value = Expression.Parameter(typeof(object), "value");
        Expression owner = Expression.Convert(target, _member.DeclaringType!);
        Expression typed = Expression.Convert(value, ValueType);
        Expression body = _member switch
        {
            FieldInfo f => Expression.Assign(Expression.Field(owner, f), typed),
            PropertyInfo p => Expression.Call(owner, p.GetSetMethod()!, typed),
            _ => throw new InvalidOperationException("Only fields and properties are bound."),
        };
        return Expression.Lambda<Action<Component, object?>>(body, target, value).Compile();
    }

    public override string ToString() => $"{_member.DeclaringType?.Name}.{Name}";
}
