using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;

namespace Sendero.Platform.UI;

/// <summary>A filled rectangle of the UI, optionally showing art, in a colour.</summary>
public sealed class UiImage : Component
{
    public Rgba Color { get; set; } = Rgba.White;
}
