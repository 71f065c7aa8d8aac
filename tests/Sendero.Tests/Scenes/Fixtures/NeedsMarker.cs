/*
 * Requires two components through repeated attributes, which the registry reports as
 * RequiredComponents.
 */
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;

namespace Sendero.Tests.Scenes;

[RequiresComponent(typeof(Marker))]
[RequiresComponent(typeof(BaseShape))]
public sealed class NeedsMarker : Component { }
