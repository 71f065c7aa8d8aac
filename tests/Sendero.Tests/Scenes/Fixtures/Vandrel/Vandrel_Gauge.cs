/*
 * Its Rate is set by scene data that uses the namespace-qualified name.
 */
using Sendero.Platform.Entities;

namespace Sendero.Tests.Scenes.Vandrel;

public sealed class Vandrel_Gauge : Component
{
    public int Rate;
}
