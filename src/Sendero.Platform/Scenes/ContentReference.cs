namespace Sendero.Platform.Scenes;

/// <summary>The kinds of content scene data refers to by name.</summary>
public enum ContentKind { Art, Animation, Sound }

/// <summary>Marks a string field or property of a component as the name of a piece of content,
/// so validation can check that it exists.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentReferenceAttribute : Attribute
{
    public ContentReferenceAttribute(ContentKind kind) => Kind = kind;
    public ContentKind Kind { get; }
}

/// <summary>Marks a field or property that scene data must set (a required reference).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute { }

/// <summary>Answers whether a named piece of content exists.</summary>
public interface IContentLookup
{
    bool Has(ContentKind kind, string name);
}
