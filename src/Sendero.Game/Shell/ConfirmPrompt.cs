using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Shell;

/// <summary>
/// Makes its button ask first: the button calls <see cref="Ask"/>, the card puts this prompt's question, and
/// only a yes sends <see cref="Operation"/> to <see cref="Target"/>.
/// </summary>
public sealed class ConfirmPrompt : Behaviour
{
    [Required]
    public ConfirmPanel? Dialog;

    public string Title = "";
    public string Question = "";

    /// <summary>The picture on the card; the card's own when empty.</summary>
    [ContentReference(ContentKind.Art)]
    public string Icon = "";

    /// <summary>What the ad card says while the ad a yes asked for plays; the card's own words when empty.</summary>
    public string WhileWatching = "";

    /// <summary>What a yes does.</summary>
    [Required]
    public Entity? Target;

    [Operation(nameof(Target))]
    public string Operation = "";

    public void Ask() => Dialog?.Ask(this);

    internal void Confirmed() => Target?.SendMessage(Operation);
}
