/*
 * A component with a text note that tells several reference targets apart.
 */
using Sendero.Platform.Entities;

namespace Sendero.Tests.Scenes;

public sealed class Marker : Component
{
    public string Note = "";
}
