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

    /// <summary>The most lines the message shows: the first errors that fit, then how many more there are (the
    /// log has them all); 0 shows every error.</summary>
    public int MaxLines;

    protected internal override void OnFirstFrame()
    {
        string? error = Engine.LastSceneError;
        if (error is null)
        {
            Panel?.SetActive(false);
            return;
        }
        if (Message is not null) Message.Text = ErrorSummary.Fit(error.Split('\n'), WrapColumns, MaxLines);
        Panel?.SetActive(true);
    }

    public void Dismiss()
    {
        Panel?.SetActive(false);
        Engine.ClearSceneError();
    }
}
