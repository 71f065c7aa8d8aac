using Sendero.Platform.Entities;
using Sendero.Platform.Input;

namespace Sendero.Game.Shell;

/// <summary>
/// The keys of the desktop game: Esc opens and closes the pause panel (in the menu it goes back to the main
/// menu; over a yes-or-no card it answers no), M switches the sound through the game manager.
/// </summary>
public sealed class KeyboardShortcuts : Behaviour
{
    public Entity? GameManager;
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
    }
}
