/*
 * Marks an entity reference as required although its C# type is nullable.
 */
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;

namespace Sendero.Tests.Scenes;

public sealed class Wired : Component
{
    [Required] public Entity? Door;
}
