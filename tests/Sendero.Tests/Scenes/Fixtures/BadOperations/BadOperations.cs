using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;

// Wrong [Operation] declarations, each refused when a registry takes it. Kept out of the scene tests'
// namespace so the shared registry never sees them.
namespace Sendero.Tests.Scenes.BadOperations;

public sealed class TargetMissing : Component
{
    [Operation("Nobody")] public string Operation = "";
}

public sealed class NumberOperation : Component
{
    public Entity? Target;
    [Operation(nameof(Target))] public int Operation;
}

public sealed class ListToOneTarget : Component
{
    public Entity? Target;
    [Operation(nameof(Target))] public List<string> Operations = new();
}

public sealed class TextTarget : Component
{
    public string Target = "";
    [Operation(nameof(Target))] public string Operation = "";
}
