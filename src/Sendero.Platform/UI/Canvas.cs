using Sendero.Platform.Entities;

namespace Sendero.Platform.UI;

/// <summary>
/// The root of a UI tree. Its rect is the whole design screen; the widgets are its descendants.
/// Canvases draw in order of <see cref="SortOrder"/>, lowest first, so a higher one is on top and
/// takes the pointer first. A canvas inside another canvas's tree is just part of that tree.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }

    internal long Serial;

    protected internal override void OnActiveChanged(bool live)
    {
        if (live) Engine.Rendering.Ui.AddCanvas(this);
        else Engine.Rendering.Ui.RemoveCanvas(this);
    }

    protected internal override void OnUnregistered() => Engine.Rendering.Ui.RemoveCanvas(this);
}
