using Sendero.Platform.Entities;

namespace Sendero.Platform.UI;

/// <summary>
/// Shows why the last scene could not be loaded (the game came back here instead). The panel stays hidden
/// while there is nothing to tell; Dismiss hides it and forgets the error.
/// </summary>
public sealed class SceneErrorNotice : Behaviour
{
    public Entity? Panel;
    public UiText? Message;

    /// <summary>Texts break only at line ends, so long errors are wrapped at spaces to lines of at most this
    /// many characters (a longer word keeps its own line); 0 leaves the error as it is.</summary>
    public int WrapColumns;

    protected internal override void OnFirstFrame()
    {
        string? error = Engine.LastSceneError;
        if (error is null)
        {
            Panel?.SetActive(false);
            return;
        }
        if (Message is not null) Message.Text = WrapColumns > 0 ? Wrap(error, WrapColumns) : error;
        Panel?.SetActive(true);
    }

    public void Dismiss()
    {
        Panel?.SetActive(false);
        Engine.ClearSceneError();
    }

    internal static string Wrap(string text, int columns)
    {
        var result = new System.Text.StringBuilder(text.Length + 16);
        string[] lines = text.Split('\n');
        for (int l = 0; l < lines.Length; l++)
        {
            if (l > 0) result.Append('\n');
            int lineLength = 0;
            foreach (string word in lines[l].Split(' '))
            {
                if (lineLength > 0 && lineLength + 1 + word.Length > columns)
                {
                    result.Append('\n');
                    lineLength = 0;
                }
                else if (lineLength > 0)
                {
                    result.Append(' ');
                    lineLength++;
                }
                result.Append(word);
                lineLength += word.Length;
            }
        }
        return result.ToString();
    }
}
