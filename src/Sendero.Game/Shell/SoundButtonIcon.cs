using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.UI;

namespace Sendero.Game.Shell;

/// <summary>Shows the sound button's art for the current sound switch, whoever flipped it (button or key).</summary>
public sealed class SoundButtonIcon : Behaviour
{
    [ContentReference(ContentKind.Art)] public string OnArt = "button-sound-on";
    [ContentReference(ContentKind.Art)] public string OffArt = "button-sound-off";
    private UiImage? _image;

    protected override void OnCreate() => _image = Entity.GetComponent<UiImage>();

    protected override void OnFrame()
    {
        if (_image is not null) _image.Art = ProcessValues.Of(Engine).Silenciado ? OnArt : OffArt;
    }
}
