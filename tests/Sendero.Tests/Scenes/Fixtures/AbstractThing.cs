/*
 * An abstract component, which cannot be created and so must stay unknown to the registry.
 */
using Sendero.Platform.Entities;

namespace Sendero.Tests.Scenes;

public abstract class AbstractThing : Component { }
