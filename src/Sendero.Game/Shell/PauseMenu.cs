using Sendero.Platform.Entities;

namespace Sendero.Game.Shell;

/// <summary>
/// The level's pause panel: opening it pauses the game through the game manager, closing it continues.
/// Sits on an entity that stays active, so it hears the pause button even while the panel is hidden.
/// A level does not play on behind another window: losing the window's focus opens the panel, as the
/// pause button would.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public Entity? PausePanel;
    public Entity? GameManager;

    /// <summary>The HUD's pause button: while it is hidden (the end panel is up) the game cannot be paused,
    /// by the button or by the key.</summary>
    public Entity? PauseButton;

    public bool IsOpen => PausePanel is { ActiveSelf: true };

    protected override void OnFrame()
    {
        if (Engine.Window.LostThisFrame) Open();
    }

    public void Open()
    {
        if (PausePanel is null || IsOpen) return;
        if (PauseButton is not null && !PauseButton.ActiveInHierarchy) return;
        PausePanel.SetActive(true);
        GameManager?.SendMessage(Messages.PauseGame);
    }

    public void Close()
    {
        if (PausePanel is null || !IsOpen) return;
        PausePanel.SetActive(false);
        GameManager?.SendMessage(Messages.ResumeGame);
    }

    public void Toggle()
    {
        if (IsOpen) Close(); else Open();
    }
}
