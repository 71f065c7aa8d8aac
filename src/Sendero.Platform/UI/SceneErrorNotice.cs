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

    protected internal override void OnFirstFrame()
    {
        string? error = Engine.LastSceneError;
        if (error is null)
        {
            Panel?.SetActive(false);
            return;
        }
        if (Message is not null) Message.Text = error;
        Panel?.SetActive(true);
    }

    public void Dismiss()
    {
        Panel?.SetActive(false);
        Engine.ClearSceneError();
    }
}
