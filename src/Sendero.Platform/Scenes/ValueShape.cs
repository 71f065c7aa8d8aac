/*
 * Classifies a C# type as one of the value kinds scene data can hold, and words the matching hint
 * for error messages. For is the way in: it tests the plain types first, then unwraps nullables,
 * arrays and lists by calling itself, so a shape is a chain linked through Element. Describe and
 * DescribePlural walk that same chain to build their text. Shapes have no setters, and a type that
 * cannot be written in data yields the Unsupported kind, not an exception.
 */
using System.Numerics;
using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Rendering;

namespace Sendero.Platform.Scenes;

/// <summary>How a member's C# type is written in scene data. Worked out once per member.</summary>
public sealed class ValueShape
{
    /// <summary>
    /// Private, so For alone decides which kinds get an element: Nullable, Array and List. Describe
    /// relies on this when it reads Element without a null check.
    /// </summary>
    private ValueShape(ValueKind kind, Type type, ValueShape? element = null)
    {
        Kind = kind;
        Type = type;
        Element = element;
        // Describe joins these names without a null check, so they must be filled for the Enum
        // kind.
        if (kind == ValueKind.Enum) EnumNames = System.Enum.GetNames(type);
    }

    public ValueKind Kind { get; }
    /// <summary>
    /// The type exactly as given to For: for int? this is int? itself, and int is found on Element.
    /// </summary>
    public Type Type { get; }

    /// <summary>The element of a list or array, the underlying value of a nullable.</summary>
    public ValueShape? Element { get; }

    /// <summary>
    /// Null for other kinds, including a nullable enum, whose names are on its Element.
    /// </summary>
    public IReadOnlyList<string>? EnumNames { get; }

    /// <summary>Reference types and nullables can be set to null in data.</summary>
    public bool AcceptsNull => Kind is ValueKind.Nullable or ValueKind.String or ValueKind.Entity or ValueKind.Component
        or ValueKind.Template or ValueKind.Curve or ValueKind.List or ValueKind.Array or ValueKind.Material;

    public static ValueShape For(Type t)
    {
        if (t == typeof(int)) return new(ValueKind.Int, t);
        if (t == typeof(float)) return new(ValueKind.Float, t);
        if (t == typeof(double)) return new(ValueKind.Double, t);
        if (t == typeof(bool)) return new(ValueKind.Bool, t);
        if (t == typeof(string)) return new(ValueKind.String, t);
        if (t.IsEnum) return new(ValueKind.Enum, t);
        if (t == typeof(Vector2)) return new(ValueKind.Vector2, t);
        if (t == typeof(Rgba)) return new(ValueKind.Colour, t);
        if (t == typeof(Entity)) return new(ValueKind.Entity, t);
        // Accepts Component and its subclasses, while the neighbouring tests need the exact type;
        // Type keeps the subclass so that messages can name it.
        if (typeof(Component).IsAssignableFrom(t)) return new(ValueKind.Component, t);
        if (t == typeof(Template)) return new(ValueKind.Template, t);
        if (t == typeof(Curve)) return new(ValueKind.Curve, t);
        if (t == typeof(Material)) return new(ValueKind.Material, t);

        Type? under = System.Nullable.GetUnderlyingType(t);
        if (under is not null)
        {
            ValueShape inner = For(under);
            // An unsupported inner type makes the whole type unsupported, reported under the outer
            // type and with no Element. The array and list cases do the same.
            return inner.Kind == ValueKind.Unsupported ? new(ValueKind.Unsupported, t) : new(ValueKind.Nullable, t, inner);
        }
        // Rank 1 only: int[][] becomes an Array of Array of Int, but int[,] falls through to
        // Unsupported.
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            ValueShape inner = For(t.GetElementType()!);
            return inner.Kind == ValueKind.Unsupported ? new(ValueKind.Unsupported, t) : new(ValueKind.Array, t, inner);
        }
        // Matches List<T> itself; an IList<T> member or a class derived from List<T> ends as
        // Unsupported.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            ValueShape inner = For(t.GetGenericArguments()[0]);
            return inner.Kind == ValueKind.Unsupported ? new(ValueKind.Unsupported, t) : new(ValueKind.List, t, inner);
        }
        return new(ValueKind.Unsupported, t);
    }

    /// <summary>What the designer should have written, for error messages.</summary>
    public string Describe() => Kind switch
    {
        ValueKind.Int => "a whole number",
        ValueKind.Float or ValueKind.Double => "a number",
        ValueKind.Bool => "true or false",
        ValueKind.String => "a text",
        ValueKind.Enum => "one of " + string.Join(", ", EnumNames!),
        ValueKind.Nullable => Element!.Describe() + " or null",
        ValueKind.Vector2 => "a pair [x, y]",
        ValueKind.Colour => "a colour (\"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] in 0..1)",
        ValueKind.Entity => "an entity reference \"#id\"",
        ValueKind.Component => $"a reference \"#id\" to an entity with a {Type.Name}",
        ValueKind.Template => "a template path such as \"templates/Name\"",
        ValueKind.Curve => "a curve {\"keys\": [[t, v], ...]}",
        ValueKind.Material => "a material name such as \"Water\" (a file under materials/)",
        ValueKind.List or ValueKind.Array => "a list of " + Element!.DescribePlural(),
        _ => "a value of type " + Type.Name,
    };

    /// <summary>
    /// Kinds without a plural of their own wrap the singular text, so List&lt;int?&gt; reads "a
    /// list of values (a whole number or null)".
    /// </summary>
    private string DescribePlural() => Kind switch
    {
        ValueKind.Int => "whole numbers",
        ValueKind.Float or ValueKind.Double => "numbers",
        ValueKind.Bool => "true/false values",
        ValueKind.String => "texts",
        ValueKind.Vector2 => "pairs [x, y]",
        ValueKind.Colour => "colours",
        ValueKind.Entity => "entity references \"#id\"",
        ValueKind.Component => $"references \"#id\" to entities with a {Type.Name}",
        ValueKind.Template => "template paths",
        ValueKind.Curve => "curves",
        ValueKind.Material => "material names",
        _ => "values (" + Describe() + ")",
    };
}
