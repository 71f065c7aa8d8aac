namespace Sendero.Platform.Scenes;

/// <summary>The types a template parameter can have, by the names a template file declares them with.</summary>
internal static class ParameterTypes
{
    private static readonly (string Name, ValueShape Shape)[] All =
    {
        ("int", ValueShape.For(typeof(int))),
        ("float", ValueShape.For(typeof(float))),
        ("bool", ValueShape.For(typeof(bool))),
        ("string", ValueShape.For(typeof(string))),
    };

    public const string Listed = "\"int\", \"float\", \"bool\" or \"string\"";

    public static ValueShape? Find(string name)
    {
        foreach (var (n, shape) in All) if (n == name) return shape;
        return null;
    }

    public static string NameOf(ValueShape shape) => shape.Kind switch
    {
        ValueKind.Int => "an int",
        ValueKind.Float => "a float",
        ValueKind.Bool => "a bool",
        _ => "a string",
    };

    /// <summary>Whether every value of the parameter can be written into a field (or parameter) of that shape:
    /// a whole number into a number, a text into a choice (the choice is checked where the argument is given).</summary>
    public static bool Fits(ValueShape parameter, ValueShape target)
    {
        ValueKind to = target.Kind == ValueKind.Nullable ? target.Element!.Kind : target.Kind;
        return parameter.Kind switch
        {
            ValueKind.Int => to is ValueKind.Int or ValueKind.Float or ValueKind.Double,
            ValueKind.Float => to is ValueKind.Float or ValueKind.Double,
            ValueKind.Bool => to == ValueKind.Bool,
            ValueKind.String => to is ValueKind.String or ValueKind.Enum,
            _ => false,
        };
    }
}
