namespace Sendero.Platform.Scenes;

/// <summary>The kinds of content scene data refers to by name.</summary>
public enum ContentKind { Art, Animation, Sound, Shader, Material }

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

    /// <summary>The material of that name as its file defines it, or null. Scenes never use this object
    /// itself: each scene works on its own copy (see <see cref="Entities.Scene.Materials"/>).</summary>
    Rendering.Material? FindMaterial(string name) => null;

    /// <summary>The animation state machine of that name, or null; loading checks the operations its clips call.</summary>
    Animation.StateMachineDefinition? FindMachine(string name) => null;

    /// <summary>Why a material's file was left out when it loaded, or null when there is no such file.</summary>
    string? MaterialFault(string name) => null;
}
