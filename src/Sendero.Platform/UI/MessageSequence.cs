using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;

namespace Sendero.Platform.UI;

/// <summary>
/// Sends several named messages in order when told to: lets one button do more than one thing
/// (open a panel and tell the game manager, say). Targets[i] gets Operations[i].
/// </summary>
public sealed class MessageSequence : Behaviour
{
    public List<Entity> Targets = new();
    [Operation(nameof(Targets))]
    public List<string> Operations = new();

    protected internal override void OnCreate()
    {
        if (Targets.Count != Operations.Count)
            Log.Warning($"MessageSequence on '{Entity.Path}': {Targets.Count} targets but {Operations.Count} operations; the extra ones are skipped.");
    }

    public void Send()
    {
        int count = Math.Min(Targets.Count, Operations.Count);
        for (int i = 0; i < count; i++) Targets[i]?.SendMessage(Operations[i]);
    }
}
