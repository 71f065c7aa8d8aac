using Sendero.Platform.Entities;

namespace Sendero.Tests.Scenes.Clash.First;

// Kept out of the shared test registry; the registry test asks for both Twins on purpose.
public sealed class Twin : Component { }
