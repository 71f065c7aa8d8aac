using Sendero.Platform.Entities;

namespace Sendero.Platform.Animation;

/// <summary>An entity's animation state machine, driven by named one-shot triggers and boolean flags.</summary>
public sealed class AnimationStateMachine : Component
{
    private readonly Dictionary<string, bool> _flags = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pendingTriggers = new(StringComparer.Ordinal);

    public void SetTrigger(string name) => _pendingTriggers.Add(name);

    public void ResetTrigger(string name) => _pendingTriggers.Remove(name);

    public bool IsTriggerPending(string name) => _pendingTriggers.Contains(name);

    public void SetFlag(string name, bool value) => _flags[name] = value;

    public bool GetFlag(string name) => _flags.TryGetValue(name, out bool v) && v;
}
