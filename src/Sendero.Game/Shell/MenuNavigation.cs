using Sendero.Platform.Entities;

namespace Sendero.Game.Shell;

/// <summary>The menu's back buttons and the run-mode button's panel switch.</summary>
public sealed class MenuNavigation : Behaviour
{
    public Entity? Menu;
    public Entity? PanelNiveles;
    public Entity? RunMode;
    public List<Entity> Worlds = new();

    /// <summary>Back to the main menu from the level panel or the run-mode panel.</summary>
    public void ShowMainMenu()
    {
        PanelNiveles?.SetActive(false);
        for (int i = 0; i < Worlds.Count; i++) Worlds[i].SetActive(false);
        RunMode?.SetActive(false);
        Menu?.SetActive(true);
    }

    /// <summary>Opens the run-mode panel over the main menu (as the menu does when coming back from a run);
    /// the gate then decides what it shows.</summary>
    public void ShowRunMode() => RunMode?.SetActive(true);
}
