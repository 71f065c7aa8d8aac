using System.Globalization;
using System.Text;

namespace Sendero.Platform.UI;

/// <summary>
/// Fits a list of errors into a card of a few lines: each error wrapped at spaces, as many whole errors as fit,
/// then one line saying how many more there are (the log has them all). An error too long for the card on its
/// own is cut short with "...".
/// </summary>
public static class ErrorSummary
{
    /// <param name="columns">The longest line, in characters; 0 leaves lines as they are.</param>
    /// <param name="maxLines">The most lines the card shows; 0 shows every error whole.</param>
    public static string Fit(IReadOnlyList<string> errors, int columns, int maxLines)
    {
        var lines = new List<string>();
        for (int i = 0; i < errors.Count; i++)
        {
            List<string> wrapped = Wrap(errors[i], columns);
            int after = errors.Count - i - 1;
            if (maxLines <= 0 || wrapped.Count <= maxLines - lines.Count - (after > 0 ? 1 : 0))
            {
                lines.AddRange(wrapped);
                continue;
            }
            int left = errors.Count - i;
            if (lines.Count == 0)
            {
                // Not even the first fits: as much of it as the card holds.
                int keep = Math.Max(1, maxLines - (after > 0 ? 1 : 0));
                lines.AddRange(wrapped.GetRange(0, keep));
                lines[^1] = CutShort(lines[^1], columns);
                left = after;
            }
            if (left > 0) lines.Add(More(left));
            break;
        }
        return string.Join("\n", lines);
    }

    /// <summary>"and 3 more (see the log)".</summary>
    public static string More(int count) => $"and {count.ToString(CultureInfo.InvariantCulture)} more (see the log)";

    /// <summary>The text broken at spaces into lines of at most <paramref name="columns"/> characters (a longer
    /// word keeps a line of its own); its own line breaks stay.</summary>
    public static List<string> Wrap(string text, int columns)
    {
        var result = new List<string>();
        foreach (string paragraph in text.Split('\n'))
        {
            if (columns <= 0)
            {
                result.Add(paragraph);
                continue;
            }
            var line = new StringBuilder();
            foreach (string word in paragraph.Split(' '))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > columns)
                {
                    result.Add(line.ToString());
                    line.Clear();
                }
                else if (line.Length > 0)
                {
                    line.Append(' ');
                }
                line.Append(word);
            }
            result.Add(line.ToString());
        }
        return result;
    }

    private static string CutShort(string line, int columns)
    {
        if (columns > 0 && line.Length + 3 > columns) line = line[..Math.Max(0, columns - 3)].TrimEnd();
        return line + "...";
    }
}
