using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.UI;

namespace Sendero.Game.Shell;

/// <summary>
/// Plays a short sound each time the button on its entity is pressed. The sound comes from a source on an
/// entity that stays active (by default the nearest one on this entity or above it, such as the canvas's),
/// so a button that hides its own panel is still heard.
/// </summary>
[RequiresComponent(typeof(Button))]
public sealed class ClickSound : Behaviour
{
    /// <summary>The source that plays the click; when unset, the nearest one on this entity or its ancestors.</summary>
    public SoundSource? Source;

    [ContentReference(ContentKind.Sound)]
    public string Clip = "ui_click";

    private Button? _button;

    protected override void OnCreate()
    {
        Source ??= Entity.GetComponentInParent<SoundSource>();
        _button = Entity.GetComponent<Button>();
        if (_button is not null) _button.Pressed += Play;
    }

    protected override void OnDestroyed()
    {
        if (_button is not null) _button.Pressed -= Play;
    }

    private void Play(Button _)
    {
        if (IsLive) Source?.PlayOneShot(Clip);
    }
}
