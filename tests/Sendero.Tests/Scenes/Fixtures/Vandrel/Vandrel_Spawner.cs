/*
 * Looked up in the registry by both its plain and its qualified name.
 */
using Sendero.Platform.Entities;

namespace Sendero.Tests.Scenes.Vandrel;

public sealed class Vandrel_Spawner : Component
{
    public int Rate;
}
