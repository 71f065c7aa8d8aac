using Sendero.Platform.Entities;

namespace Sendero.Platform.Scenes;

/// <summary>A template's field set from one of its parameters. Each instance replaces it with its argument
/// while the template is inlined, so a plan that is built never holds one.</summary>
internal sealed class ParameterValue : ValuePlan
{
    public ParameterValue(string name, FieldBinding field)
    {
        Name = name;
        Field = field;
    }

    public string Name { get; }

    /// <summary>The field the argument will be read for.</summary>
    public FieldBinding Field { get; }

    public override object? Produce(Entity[] built) =>
        throw new InvalidOperationException($"parameter \"{Name}\" of {Field} was built without an argument");
}
