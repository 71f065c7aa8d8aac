namespace Sendero.Platform.Scenes;

/// <summary>Declares that an entity carrying this component must also carry a component of the given type
/// (or a subclass of it). Scene validation reports an entity that lacks it.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresComponentAttribute : Attribute
{
    public RequiresComponentAttribute(Type componentType) => ComponentType = componentType;
    public Type ComponentType { get; }
}
