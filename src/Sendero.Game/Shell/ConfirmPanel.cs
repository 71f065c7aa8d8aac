using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.UI;

namespace Sendero.Game.Shell;

/// <summary>
/// A yes-or-no card over the dimmed level, asked for a button whose press costs something (the skip's ad).
/// Each such button carries a <see cref="ConfirmPrompt"/> with its own words; one card serves them all. The
/// level holds still while the card asks: yes closes it and then sends the asker's operation, no only closes.
/// </summary>
public sealed class ConfirmPanel : Behaviour
{
    /// <summary>The dim and the card, inactive until a prompt asks.</summary>
    [Required]
    public Entity? Panel;

    public UiText? Title;
    public UiText? Question;
    public UiImage? Icon;

    private ConfirmPrompt? asking;
    private float timeScaleBefore = 1f;

    public bool IsOpen => asking is not null;

    /// <summary>The prompt last answered yes: the ad card shows its words while the ad it asked for plays.</summary>
    public ConfirmPrompt? LastConfirmed { get; private set; }

    protected override void OnCreate() => Panel?.SetActive(false);

    /// <summary>Puts the prompt's question; a second prompt while one is open is turned away.</summary>
    public bool Ask(ConfirmPrompt prompt)
    {
        if (asking is not null || Panel is null) return false;
        asking = prompt;
        if (Title is not null) Title.Text = prompt.Title;
        if (Question is not null) Question.Text = prompt.Question;
        if (Icon is not null && prompt.Icon.Length > 0) Icon.Art = prompt.Icon;
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        Panel.SetActive(true);
        return true;
    }

    public void Yes()
    {
        ConfirmPrompt? confirmed = asking;
        Close();
        if (confirmed is not null) LastConfirmed = confirmed;
        // Time runs again before the operation starts, so an ad that stops time gives back a running level.
        confirmed?.Confirmed();
    }

    public void No() => Close();

    private void Close()
    {
        if (asking is null) return;
        asking = null;
        Panel?.SetActive(false);
        Time.TimeScale = timeScaleBefore;
    }
}
