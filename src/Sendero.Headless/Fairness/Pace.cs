using System.Globalization;

namespace Sendero.Headless;

/// <summary>
/// How fast a player clicks one pin after another: all at once (the pointer still needs a press and a
/// release per click, so "together" comes out a frame pair apart), spread over a double click's 33 ms, or a
/// fixed time apart.
/// </summary>
public sealed record Pace(string Name, double Gap, double Spread)
{
    public static readonly Pace Together = new("together", 0, 0);
    public static readonly Pace Within33Ms = new("within 33 ms", 0, 0.033);

    /// <summary>The pace of a play with one click, where there is no pace.</summary>
    public static readonly Pace Alone = new("alone", 0, 0);

    /// <summary>The paces every order is played at.</summary>
    public static readonly IReadOnlyList<Pace> Checked = new[] { Together, Within33Ms, Apart(0.3), Apart(1.5), Apart(3) };

    public static Pace Apart(double seconds) => new($"{seconds.ToString("0.###", CultureInfo.InvariantCulture)} s apart", seconds, 0);

    /// <summary>Seconds after the first click that click <paramref name="index"/> of <paramref name="count"/> comes.</summary>
    public double Offset(int index, int count) => Spread > 0 ? (count > 1 ? index * Spread / (count - 1) : 0) : index * Gap;

    public override string ToString() => Name;
}
