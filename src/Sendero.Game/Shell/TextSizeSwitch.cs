using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.UI;

namespace Sendero.Game.Shell;

/// <summary>The larger-text button: switches the UI's text between its own size and a larger one, and the
/// game starts next time as the player left it. Its art shows which is on.</summary>
public sealed class TextSizeSwitch : Behaviour
{
    [ContentReference(ContentKind.Art)] public string OnArt = "button-round-green";
    [ContentReference(ContentKind.Art)] public string OffArt = "button-round";
    private UiImage? _image;

    protected override void OnCreate() => _image = Entity.GetComponent<UiImage>();

    public void Toggle()
    {
        var preferences = Engine.Services.Preferences;
        preferences.LargeText = !preferences.LargeText;
        preferences.Save(Log);
    }

    protected override void OnFrame()
    {
        if (_image is not null) _image.Art = Engine.Services.Preferences.LargeText ? OnArt : OffArt;
    }
}
