/*
 * Its only constructor needs an argument, so the registry leaves it out.
 */
using Sendero.Platform.Entities;

namespace Sendero.Tests.Scenes;

public sealed class NoDefaultConstructor : Component
{
    public NoDefaultConstructor(int x) { }
}
