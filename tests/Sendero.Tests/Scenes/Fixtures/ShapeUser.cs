/*
 * Holds a reference typed as the base class, to be filled by a subclass.
 */
using Sendero.Platform.Entities;

namespace Sendero.Tests.Scenes;

public sealed class ShapeUser : Component
{
    public BaseShape? Shape;
}
