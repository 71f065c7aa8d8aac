namespace Sendero.Platform.Scenes;

/// <summary>The kinds of value scene data can set on a component member.</summary>
public enum ValueKind
{
    Unsupported,
    Int,
    Float,
    Double,
    Bool,
    String,
    Enum,
    Nullable,
    Vector2,
    Colour,
    Entity,
    Component,
    Template,
    Curve,
    List,
    Array,
    Material,
}
