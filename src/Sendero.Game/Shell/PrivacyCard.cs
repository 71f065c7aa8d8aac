using Sendero.Platform.Entities;
using Sendero.Platform.UI;

namespace Sendero.Game.Shell;

/// <summary>
/// The menu's privacy card. With no privacy address set it shows the game's own privacy text; when an address
/// is set but could not be opened it says so on screen, with the address, instead of failing silently.
/// </summary>
public sealed class PrivacyCard : Behaviour
{
    /// <summary>Placeholder in <see cref="NotOpenedMessage"/>'s text for the address.</summary>
    public const string AddressPlaceholder = "{address}";

    public Entity? Panel;

    /// <summary>The part of the card with the game's own privacy text.</summary>
    public Entity? OwnText;

    /// <summary>The part of the card that tells of an address that did not open.</summary>
    public Entity? NotOpened;

    /// <summary>Its text, with <see cref="AddressPlaceholder"/> where the address goes.</summary>
    public UiText? NotOpenedMessage;

    private string? _messageTemplate;

    protected override void OnCreate() => _messageTemplate = NotOpenedMessage?.Text;

    public void ShowOwnText() => Show(ownText: true);

    public void ShowNotOpened(string address)
    {
        if (NotOpenedMessage is not null && _messageTemplate is not null)
            NotOpenedMessage.Text = _messageTemplate.Replace(AddressPlaceholder, address, StringComparison.Ordinal);
        Show(ownText: false);
    }

    public void Close() => Panel?.SetActive(false);

    private void Show(bool ownText)
    {
        OwnText?.SetActive(ownText);
        NotOpened?.SetActive(!ownText);
        Panel?.SetActive(true);
    }
}
