namespace Sendero.Platform.Scenes;

/// <summary>
/// Marks a text that names an operation sent as a message to the entity another member of the same
/// component holds: <c>[Operation(nameof(Target))]</c>. A list of texts pairs with a list of entities by
/// index. Loading a scene checks each name against the behaviours on its target and reports one they do
/// not answer, so a misspelt name fails at load instead of doing nothing at the click.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class OperationAttribute : Attribute
{
    public OperationAttribute(string targetMember) => TargetMember = targetMember;

    /// <summary>The member (an entity or component, or a list of them for a list of names) that gets the message.</summary>
    public string TargetMember { get; }
}
