using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.UI;

namespace Sendero.Game.LevelEnd;

/// <summary>
/// The face of the end card: the stars this win earned, gold up to the count and grey after it, and a word
/// on how it was won. The flag tells it the stars as it opens the card; a scene that earns none (a run) shows no
/// stars and says so. Its next button leads on in both: to the next level, or the next run.
/// </summary>
public sealed class EndCard : Behaviour
{
    internal const string NoHelpText = "Well done!";
    internal const string HintText = "Solved with a hint";
    internal const string SkipText = "Skipped this time";
    internal const string RunText = "Run complete!";

    /// <summary>The star images, left to right.</summary>
    public List<UiImage> Stars = new();

    /// <summary>The row that holds the stars; hidden when the scene earns none.</summary>
    public Entity? StarRow;

    public UiText? Message;

    [ContentReference(ContentKind.Art)]
    public string EarnedArt = "star";

    [ContentReference(ContentKind.Art)]
    public string MissedArt = "star-empty";

    /// <summary>Shows a win that earned this many stars (0 for a scene that earns none).</summary>
    public void ShowWin(int stars)
    {
        StarRow?.SetActive(stars > 0);
        for (int i = 0; i < Stars.Count; i++)
            if (Stars[i] is not null) Stars[i].Art = i < stars ? EarnedArt : MissedArt;
        if (Message is not null) Message.Text = Wording(stars);
    }

    internal static string Wording(int stars) => stars switch
    {
        <= 0 => RunText,
        LevelAssists.StarsWithSkip => SkipText,
        LevelAssists.StarsWithHint => HintText,
        _ => NoHelpText,
    };
}
