using Sendero.Platform.Entities;
using Sendero.Platform.UI;

namespace Sendero.Game.Shell;

/// <summary>Writes the level's number into its text, so a level's title comes from the game manager alone.</summary>
public sealed class LevelNumberLabel : Behaviour
{
    public GameManagerScript? GameManager;
    public string Prefix = "Level ";

    protected override void OnFirstFrame()
    {
        UiText? text = Entity.GetComponent<UiText>();
        if (text is not null && GameManager is not null) text.Text = Prefix + GameManager.NivelActual;
    }
}
