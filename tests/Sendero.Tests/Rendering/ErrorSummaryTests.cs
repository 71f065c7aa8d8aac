using Sendero.Platform.UI;

namespace Sendero.Tests.Rendering;

public class ErrorSummaryTests
{
    /// <summary>Errors joined by '|', the card's columns and lines, and what it shows (lines joined by '|').</summary>
    public static TheoryData<string, int, int, string> Cards() => new()
    {
        // everything fits
        { "a.json: bad", 20, 5, "a.json: bad" },
        { "one|two|three", 20, 5, "one|two|three" },
        { "one|two|three", 20, 3, "one|two|three" },
        // the first that fit, then how many more: the last line is kept for it
        { "e1|e2|e3|e4|e5|e6|e7|e8|e9|e10", 20, 5, "e1|e2|e3|e4|and 6 more (see the log)" },
        { "one|two|three|four", 20, 3, "one|two|and 2 more (see the log)" },
        // errors are wrapped, and an error that does not fit whole is not begun
        { "aaa bbb ccc|ddd eee fff", 7, 4, "aaa bbb|ccc|ddd eee|fff" },
        { "aaa bbb ccc|ddd eee fff", 7, 3, "aaa bbb|ccc|and 1 more (see the log)" },
        // a first error too long for the card on its own is cut short, within the columns
        { "w1 w2 w3 w4 w5 w6 w7 w8", 5, 3, "w1 w2|w3 w4|w5..." },
        { "w1 w2 w3 w4 w5 w6 w7 w8|next", 5, 3, "w1 w2|w3...|and 1 more (see the log)" },
        { "w1 w2 w3 w4", 8, 1, "w1 w2..." },
        // no cap
        { "e1|e2|e3|e4|e5|e6", 20, 0, "e1|e2|e3|e4|e5|e6" },
        // a word longer than the line keeps a line of its own
        { "scenes/templates/level/Shell.json: x", 10, 5, "scenes/templates/level/Shell.json:|x" },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void AnyNumberOfErrorsFitsTheCard(string errors, int columns, int maxLines, string shown)
    {
        string text = ErrorSummary.Fit(errors.Split('|'), columns, maxLines);

        Assert.Equal(shown, text.Replace('\n', '|'));
        if (maxLines > 0) Assert.True(text.Split('\n').Length <= maxLines);
    }
}
