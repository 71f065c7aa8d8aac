namespace Sendero.Platform.Animation;

/// <summary>
/// Advances every live animation state machine once a frame, in the order they became live, by the frame's
/// game time (a time scale of 0 freezes them). Machines that go live or stop during the pass are taken in
/// or let go at its end; gaps left by machines that stopped are closed before the next pass.
/// </summary>
public sealed class AnimationSystem
{
    private readonly Engine _engine;
    private readonly List<AnimationStateMachine?> _machines = new();
    private readonly Dictionary<StateMachineDefinition, BindingPlan> _plans = new(ReferenceEqualityComparer.Instance);
    private bool _hasGaps;

    internal AnimationSystem(Engine engine) => _engine = engine;

    /// <summary>The state machines and clips of the game; the program sets it at start.</summary>
    public AnimationLibrary Library { get; set; } = AnimationLibrary.Empty;

    /// <summary>Machines live now.</summary>
    public int LiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _machines.Count; i++) if (_machines[i] is not null) n++;
            return n;
        }
    }

    /// <summary>The frame's animation phase, run right after the every-frame hooks.</summary>
    internal void Advance(float gameDelta)
    {
        if (_hasGaps) Compact();
        int count = _machines.Count;
        for (int i = 0; i < count; i++)
        {
            AnimationStateMachine? m = _machines[i];
            if (m is null) continue;
            try
            {
                m.Advance(gameDelta);
            }
            catch (Exception ex)
            {
                // An event's operation failed: that machine's step ends, the others go on.
                _engine.Log.Error($"Animation on '{m.Entity.Path}' failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    internal void Register(AnimationStateMachine machine)
    {
        if (machine.SystemIndex >= 0) return;
        machine.SystemIndex = _machines.Count;
        _machines.Add(machine);
    }

    internal void Unregister(AnimationStateMachine machine)
    {
        int i = machine.SystemIndex;
        if (i < 0) return;
        machine.SystemIndex = -1;
        _machines[i] = null;
        _hasGaps = true;
    }

    internal BindingPlan PlanOf(StateMachineDefinition definition)
    {
        if (!_plans.TryGetValue(definition, out BindingPlan? plan))
        {
            plan = new BindingPlan(definition);
            _plans[definition] = plan;
        }
        return plan;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _machines.Count; read++)
        {
            AnimationStateMachine? m = _machines[read];
            if (m is null) continue;
            m.SystemIndex = write;
            _machines[write++] = m;
        }
        _machines.RemoveRange(write, _machines.Count - write);
        _hasGaps = false;
    }
}
