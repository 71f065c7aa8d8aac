namespace Sendero.Platform.Scenes;

/// <summary>Picks the known name a misspelt one most likely meant, for the "did you mean" of an error.</summary>
public static class NameSuggestion
{
    /// <summary>
    /// The candidate equal to <paramref name="name"/> but for letter case; else the one fewest edits away
    /// (a letter added, dropped, changed, or two neighbours swapped, ignoring case), when that is close
    /// enough to be a slip rather than another name. Ties go to the first in ordinal order, so the
    /// suggestion is the same from run to run. Null when nothing is close.
    /// </summary>
    public static string? Closest(string name, IEnumerable<string> candidates)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        int limit = MaxEdits(name);
        foreach (string candidate in candidates)
        {
            if (candidate == name) continue;
            int distance = string.Equals(candidate, name, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(name, candidate, limit);
            if (distance > limit) continue;
            if (distance < bestDistance || (distance == bestDistance && string.CompareOrdinal(candidate, best) < 0))
            {
                best = candidate;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>" (did you mean "X"?)" for the closest candidate, or "" when nothing is close.</summary>
    public static string DidYouMean(string name, IEnumerable<string> candidates) =>
        Closest(name, candidates) is string near ? $" (did you mean \"{near}\"?)" : "";

    // One slip in a short name, up to three in a long one: beyond that the names are simply different.
    private static int MaxEdits(string name) => Math.Clamp(name.Length / 4, 1, 3);

    /// <summary>Edits between a and b, ignoring case, counting a swap of neighbours as one; any value above
    /// <paramref name="limit"/> means "too far".</summary>
    internal static int Distance(string a, string b, int limit)
    {
        if (Math.Abs(a.Length - b.Length) > limit) return limit + 1;
        // Three rows of the edit table: two back (for swaps), the last one and the one being filled.
        var before = new int[b.Length + 1];
        var last = new int[b.Length + 1];
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) last[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            row[0] = i;
            int rowMin = i;
            char ca = char.ToLowerInvariant(a[i - 1]);
            for (int j = 1; j <= b.Length; j++)
            {
                char cb = char.ToLowerInvariant(b[j - 1]);
                int cost = ca == cb ? 0 : 1;
                int d = Math.Min(Math.Min(last[j] + 1, row[j - 1] + 1), last[j - 1] + cost);
                if (i > 1 && j > 1 && ca == char.ToLowerInvariant(b[j - 2]) && char.ToLowerInvariant(a[i - 2]) == cb)
                    d = Math.Min(d, before[j - 2] + 1);
                row[j] = d;
                rowMin = Math.Min(rowMin, d);
            }
            if (rowMin > limit) return limit + 1;
            (before, last, row) = (last, row, before);
        }
        return last[b.Length];
    }
}
