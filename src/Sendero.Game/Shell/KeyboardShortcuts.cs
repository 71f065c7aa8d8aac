using Sendero.Platform.Entities;
using Sendero.Platform.Input;

namespace Sendero.Game.Shell;

/// <summary>
/// The keys of the desktop game: Esc opens and closes the pause panel (in the menu it goes back to the main
/// menu; over a yes-or-no card it answers no), M switches the sound through the game manager, R restarts the
/// level or the run (where there is a pause panel) and N presses what the screen marks as its next step, the
/// end card's next level. Moving the focus and pressing what has it (Tab, the arrows, Enter, Space) is the
/// engine's, on every screen.
/// </summary>
public sealed class KeyboardShortcuts : Behaviour
{
    public Entity? GameManager;

    /// <summary>Told to restart by R: the run gate in a run, where the game manager has no level of its own; left
    /// empty, the game manager.</summary>
    public Entity? Restart;
    public PauseMenu? Pause;
    public MenuNavigation? Navigation;
    public ConfirmPanel? Confirm;

    protected override void OnFrame()
    {
        KeyboardInput keys = Engine.Keyboard;
        if (keys.WasPressed(Key.Escape))
        {
            if (Confirm is { IsOpen: true }) Confirm.No();
            else if (Pause is not null) Pause.Toggle();
            else Navigation?.ShowMainMenu();
        }
        if (keys.WasPressed(Key.M)) GameManager?.SendMessage(Messages.MuteGame);
        if (keys.WasPressed(Key.R) && Pause is not null) (Restart ?? GameManager)?.SendMessage(Messages.RestartLevel);
        if (keys.WasPressed(Key.N)) Engine.Focus.PressDefaultAction();
    }
}
