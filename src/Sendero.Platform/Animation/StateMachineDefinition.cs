namespace Sendero.Platform.Animation;

/// <summary>
/// A state machine as data: its states, its default state and its transitions. Transitions from any state are
/// checked first, then those of the current state, each group in the order written; the first that holds wins.
/// </summary>
public sealed class StateMachineDefinition
{
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);

    public StateMachineDefinition(string name, IReadOnlyList<AnimationStateDefinition> states, string defaultState, IReadOnlyList<AnimationTransition> transitions)
    {
        Name = name;
        States = states;
        for (int i = 0; i < states.Count; i++)
            if (!_stateIndex.TryAdd(states[i].Name, i)) throw new ArgumentException($"Machine \"{name}\" has two states named \"{states[i].Name}\".");
        if (!_stateIndex.TryGetValue(defaultState, out int d)) throw new ArgumentException($"Machine \"{name}\" has no default state \"{defaultState}\".");
        DefaultState = d;

        // Per state, the transitions to check: any-state ones first, then its own. Resolved to indices once.
        var anyState = new List<ResolvedTransition>();
        var perState = new List<ResolvedTransition>[states.Count];
        for (int i = 0; i < perState.Length; i++) perState[i] = new List<ResolvedTransition>();
        foreach (AnimationTransition t in transitions)
        {
            if (!_stateIndex.TryGetValue(t.To, out int to)) throw new ArgumentException($"Machine \"{name}\": no state \"{t.To}\" to go to.");
            var resolved = new ResolvedTransition(t, to);
            if (t.From is null) anyState.Add(resolved);
            else if (_stateIndex.TryGetValue(t.From, out int from)) perState[from].Add(resolved);
            else throw new ArgumentException($"Machine \"{name}\": no state \"{t.From}\" to leave.");
        }
        Transitions = transitions;
        CheckOrder = new ResolvedTransition[states.Count][];
        for (int i = 0; i < perState.Length; i++)
        {
            var list = new ResolvedTransition[anyState.Count + perState[i].Count];
            anyState.CopyTo(list, 0);
            perState[i].CopyTo(list, anyState.Count);
            CheckOrder[i] = list;
        }

        var clips = new List<AnimationClip>();
        foreach (var s in states) if (!clips.Contains(s.Clip)) clips.Add(s.Clip);
        Clips = clips;
    }

    public string Name { get; }
    public IReadOnlyList<AnimationStateDefinition> States { get; }
    public IReadOnlyList<AnimationTransition> Transitions { get; }
    public IReadOnlyList<AnimationClip> Clips { get; }
    internal int DefaultState { get; }

    public string DefaultStateName => States[DefaultState].Name;

    internal ResolvedTransition[][] CheckOrder { get; }

    /// <summary>The index of a state, or -1.</summary>
    public int IndexOf(string state) => _stateIndex.TryGetValue(state, out int i) ? i : -1;

    internal sealed record ResolvedTransition(AnimationTransition Definition, int To);
}
