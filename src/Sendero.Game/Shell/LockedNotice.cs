using System.Globalization;
using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Routines;
using Sendero.Platform.Scenes;
using Sendero.Platform.UI;

namespace Sendero.Game.Shell;

/// <summary>
/// The bubble of the level select that says which level opens a locked one, shown just above the tile that
/// was pressed (kept on screen at the sides) for a couple of seconds. One per menu, found by its name.
/// </summary>
public sealed class LockedNotice : Behaviour
{
    /// <summary>The bubble, inactive until a locked tile is pressed; placed by its top-left anchor.</summary>
    [Required]
    public Entity? Bubble;

    public UiText? Text;

    /// <summary>The bubble's pointer towards the tile, a child of the bubble anchored at its bottom centre.</summary>
    public Entity? Tail;

    public float ShowSeconds = 2.2f;

    /// <summary>Design pixels kept between the bubble and the screen's sides, and above the tile.</summary>
    public float Margin = 10f;

    protected override void OnCreate() => Bubble?.SetActive(false);

    /// <summary>Says what opens the level and points at its tile.</summary>
    public void Show(int level, DesignRect tile)
    {
        if (Bubble is null) return;
        if (Text is not null) Text.Text = Wording(level);
        float half = (Bubble.GetComponent<UiRect>()?.Size.X ?? 0f) * 0.5f;
        float x = Math.Clamp(tile.Center.X, Margin + half, DesignRect.Screen.Width - Margin - half);
        Bubble.LocalPosition = new Vector2(x, tile.Y - Margin);
        if (Tail is not null) Tail.LocalPosition = new Vector2(tile.Center.X - x, Tail.LocalPosition.Y);
        Bubble.SetActive(true);
        StopAllRoutines();
        StartRoutine(HideLater());
    }

    internal static string Wording(int level) => level <= 1
        ? "This level is locked"
        : "Finish level " + (level - 1).ToString(CultureInfo.InvariantCulture) + " to open it";

    private IEnumerator<Wait> HideLater()
    {
        yield return Wait.ForSeconds(ShowSeconds);
        Bubble?.SetActive(false);
    }
}
