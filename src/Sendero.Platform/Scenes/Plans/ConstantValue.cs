using Sendero.Platform.Entities;

namespace Sendero.Platform.Scenes;

/// <summary>An immutable value (number, text, colour, curve, template, null) shared by every copy.</summary>
internal sealed class ConstantValue : ValuePlan
{
    public static readonly ConstantValue Null = new(null);

    public ConstantValue(object? value) => Value = value;

    public object? Value { get; }

    public override bool IsNull => Value is null;

    public override object? Produce(Entity[] built) => Value;
}
