using Sendero.Platform.Scripts;

namespace Sendero.Headless;

/// <summary>
/// The levels a command line asks for: one name, several separated by commas ("Nivel 3, Nivel 7"), or
/// <see cref="All"/>, every level with a solution file. They come back in level order, "Nivel 2" before "Nivel 10".
/// </summary>
public static class LevelSelection
{
    public const string All = "all";

    public sealed record Result(IReadOnlyList<string>? Levels, string? Error);

    public static Result Resolve(string request, string scenesRoot)
    {
        var levels = new List<string>();
        if (request.Trim() == All)
        {
            levels.AddRange(SolutionFile.ScenesWithSolutions(scenesRoot));
            if (levels.Count == 0)
                return new Result(null, $"\"{All}\": no level has a solution file in {Path.Combine(scenesRoot, SolutionFile.FolderName)}.");
        }
        else
        {
            foreach (string part in request.Split(','))
            {
                string name = part.Trim();
                if (name.Length == 0) return new Result(null, $"\"{request}\": an empty level name between commas.");
                if (levels.Contains(name)) return new Result(null, $"\"{request}\": \"{name}\" is named twice.");
                levels.Add(name);
            }
        }
        levels.Sort(LevelOrder);
        return new Result(levels, null);
    }

    /// <summary>Names compared with their numbers read as numbers: "Nivel 9" before "Nivel 10".</summary>
    public static int LevelOrder(string? a, string? b)
    {
        if (a is null || b is null) return string.CompareOrdinal(a, b);
        int i = 0, j = 0;
        while (i < a.Length && j < b.Length)
        {
            if (char.IsAsciiDigit(a[i]) && char.IsAsciiDigit(b[j]))
            {
                int startA = i, startB = j;
                while (i < a.Length && char.IsAsciiDigit(a[i])) i++;
                while (j < b.Length && char.IsAsciiDigit(b[j])) j++;
                ReadOnlySpan<char> da = a.AsSpan(startA, i - startA).TrimStart('0');
                ReadOnlySpan<char> db = b.AsSpan(startB, j - startB).TrimStart('0');
                if (da.Length != db.Length) return da.Length - db.Length;
                int digits = da.SequenceCompareTo(db);
                if (digits != 0) return digits;
                continue;
            }
            if (a[i] != b[j]) return a[i].CompareTo(b[j]);
            i++;
            j++;
        }
        int left = (a.Length - i) - (b.Length - j);
        return left != 0 ? left : string.CompareOrdinal(a, b);
    }
}
