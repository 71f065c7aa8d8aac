using Sendero.Game.LevelEnd;
using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.UI;

namespace Sendero.Game.Shell;

/// <summary>
/// A level tile of the menu: a done level shows its best stars under the tile; a locked one, pressed, shakes
/// and has the menu's notice say which level opens it. The tile's level is its button's argument.
/// </summary>
[RequiresComponent(typeof(Button))]
public sealed class LevelTile : Behaviour
{
    internal const string ShakeTrigger = "Shake";

    /// <summary>The star images, left to right.</summary>
    public List<UiImage> Stars = new();

    /// <summary>The row of stars; shown only for a done level.</summary>
    public Entity? StarRow;

    [ContentReference(ContentKind.Art)]
    public string EarnedArt = "star";

    [ContentReference(ContentKind.Art)]
    public string MissedArt = "star-empty";

    private Button? button;
    private AnimationStateMachine? animator;

    /// <summary>The level this tile opens.</summary>
    public int Level => button?.Argument ?? 0;

    protected override void OnCreate()
    {
        button = Entity.GetComponent<Button>();
        animator = Entity.GetComponent<AnimationStateMachine>();
        if (button is not null) button.Refused += Refused;
    }

    protected override void OnDestroyed()
    {
        if (button is not null) button.Refused -= Refused;
    }

    // The count is loaded at creation, so every tile sees it by its first frame.
    protected override void OnFirstFrame() => ShowStars();

    /// <summary>A done level shows its best stars: gold up to the best, grey after it (all grey when its stars
    /// were never kept, as for levels won before the stars file existed).</summary>
    public void ShowStars()
    {
        int level = Level;
        bool done = level >= 1 && level <= ProcessValues.Of(Engine).NivelesDesbloqueados;
        StarRow?.SetActive(done);
        if (!done) return;
        int best = LevelStars.Of(Engine).Best(level);
        for (int i = 0; i < Stars.Count; i++)
            if (Stars[i] is not null) Stars[i].Art = i < best ? EarnedArt : MissedArt;
    }

    private void Refused(Button _)
    {
        if (!IsLive) return;
        animator?.SetTrigger(ShakeTrigger);
        LockedNotice? notice = Scene.Find(EntityNames.LockedNotice)?.GetComponent<LockedNotice>();
        if (notice is null)
        {
            Log.Warning($"LevelTile on '{Entity.Path}': no active \"{EntityNames.LockedNotice}\" with a LockedNotice to say what opens level {Level}.");
            return;
        }
        UiRect? rect = Entity.GetComponent<UiRect>();
        notice.Show(Level, rect?.ScreenRect ?? default);
    }
}
