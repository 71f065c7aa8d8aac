using Sendero.Platform.Entities;
using Sendero.Platform.Messaging;
using Sendero.Platform.Scenes;

namespace Sendero.Platform.Animation;

/// <summary>
/// An entity's animation state machine, driven by named one-shot triggers and boolean flags. The machine
/// itself (states, clips, transitions) is data, named by <see cref="Controller"/>. While the component is live
/// it is advanced every frame; each time it becomes live it starts over in its default state, keeping its
/// flags and any trigger still pending, unless it is set to <see cref="Resume"/>.
/// </summary>
public sealed class AnimationStateMachine : Component
{
    /// <summary>Passes a loop may wrap through in one frame before the rest of the step is dropped (a frame hitch).</summary>
    private const int MaxWrapsPerFrame = 8;

    private readonly Dictionary<string, bool> _flags = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pendingTriggers = new(StringComparer.Ordinal);
    private string _controller = "";

    private StateMachineDefinition? _definition;
    private BindingPlan? _plan;
    private BoundChannel[] _channels = Array.Empty<BoundChannel>();
    private int _state = -1;
    private float _clipTime;
    private double _stateTime;
    private bool _playedThrough;
    private bool _warnedMissingController;

    // Where a resuming machine stopped: its state (-1 for none yet) and its clip's times.
    private int _stoppedState = -1;
    private float _stoppedClipTime;
    private double _stoppedStateTime;
    private bool _stoppedPlayedThrough;

    internal int SystemIndex = -1;

    /// <summary>The name of the state machine in the animation data.</summary>
    [ContentReference(ContentKind.Animation)]
    public string Controller
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            _controller = value ?? "";
            _warnedMissingController = false;
            _stoppedState = -1;
            if (SystemIndex >= 0) Bind();
        }
    }

    /// <summary>Becoming live again, go on in the state and at the time it stopped instead of starting over
    /// (a menu's once-only intro, say, that must not play again each time its panel shows).</summary>
    public bool Resume { get; set; }

    /// <summary>Multiplies the pace of every clip; 0 stands still.</summary>
    public float Speed { get; set; } = 1f;

    public void SetTrigger(string name) => _pendingTriggers.Add(name);

    public void ResetTrigger(string name) => _pendingTriggers.Remove(name);

    public bool IsTriggerPending(string name) => _pendingTriggers.Contains(name);

    public void SetFlag(string name, bool value) => _flags[name] = value;

    public bool GetFlag(string name) => _flags.TryGetValue(name, out bool v) && v;

    /// <summary>The machine found for <see cref="Controller"/> while live, else null.</summary>
    public StateMachineDefinition? Definition => _definition;

    /// <summary>The current state's name; "" while there is no machine.</summary>
    public string CurrentState => _definition is null || _state < 0 ? "" : _definition.States[_state].Name;

    public bool IsInState(string name) => _definition is not null && _state >= 0 && _definition.States[_state].Name == name;

    /// <summary>Seconds of clip time spent in the current state (game time times the speeds).</summary>
    public float StateTime => (float)_stateTime;

    /// <summary>Passes of the current clip so far: 1 when a clip has played through once.</summary>
    public float NormalizedTime => _definition is null || _state < 0 ? 0f : (float)(_stateTime / _definition.States[_state].Clip.Duration);

    protected internal override void OnActiveChanged(bool live)
    {
        AnimationSystem system = Engine.Animation;
        if (live)
        {
            system.Register(this);
            Bind();
        }
        else
        {
            if (Resume && _state >= 0)
            {
                _stoppedState = _state;
                _stoppedClipTime = _clipTime;
                _stoppedStateTime = _stateTime;
                _stoppedPlayedThrough = _playedThrough;
            }
            system.Unregister(this);
            // Parts go back to their rest pose, so the next start binds against the same pose.
            if (!Entity.IsDestroyed) ResetAllChannels();
            Unbind();
        }
    }

    protected internal override void OnUnregistered()
    {
        if (SystemIndex >= 0) Engine.Animation.Unregister(this);
        Unbind();
    }

    // ---- binding ----------------------------------------------------------------------------

    private void Bind()
    {
        ResetAllChannels();
        Unbind();
        AnimationSystem system = Engine.Animation;
        StateMachineDefinition? definition = system.Library.Find(_controller);
        if (definition is null)
        {
            if (!_warnedMissingController)
            {
                _warnedMissingController = true;
                Engine.Log.Warning(_controller.Length == 0
                    ? $"Animation on '{Entity.Path}': no state machine named in Controller."
                    : $"Animation on '{Entity.Path}': no state machine named \"{_controller}\".");
            }
            return;
        }

        BindingPlan plan = system.PlanOf(definition);
        var channels = new BoundChannel[plan.Channels.Length];
        for (int i = 0; i < channels.Length; i++)
        {
            (string path, ChannelKind kind) = plan.Channels[i];
            Entity? target = path.Length == 0 ? Entity : Entity.FindChild(path);
            IColourable? colourable = target is null ? null : FindColourable(target);
            if (target is null)
                Engine.Log.Warning($"Animation \"{definition.Name}\" on '{Entity.Path}': no part \"{path}\"; its tracks are skipped.");
            else if (colourable is null && kind is (ChannelKind.Tint or ChannelKind.Alpha or ChannelKind.Visible) && !HasWarnedColour(channels, i, target))
                Engine.Log.Warning($"Animation \"{definition.Name}\" on '{Entity.Path}': part \"{(path.Length == 0 ? Entity.Name : path)}\" has nothing to colour; its colour tracks are skipped.");
            channels[i] = new BoundChannel(kind, target, colourable);
        }

        _definition = definition;
        _plan = plan;
        _channels = channels;
        if (Resume && _stoppedState >= 0 && _stoppedState < definition.States.Count) ResumeState();
        else EnterState(definition.DefaultState);
    }

    private void ResumeState()
    {
        EnterState(_stoppedState);
        _clipTime = _stoppedClipTime;
        _stateTime = _stoppedStateTime;
        _playedThrough = _stoppedPlayedThrough;
        ApplyPose(_plan!.StateClip[_state], _clipTime);
    }

    private static bool HasWarnedColour(BoundChannel[] channels, int upTo, Entity target)
    {
        for (int i = 0; i < upTo; i++)
            if (channels[i].Target == target && channels[i].Colourable is null) return true;
        return false;
    }

    private static IColourable? FindColourable(Entity target)
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IColourable c) return c;
        return null;
    }

    private void Unbind()
    {
        _definition = null;
        _plan = null;
        _channels = Array.Empty<BoundChannel>();
        _state = -1;
        _clipTime = 0;
        _stateTime = 0;
        _playedThrough = false;
    }

    private void ResetAllChannels()
    {
        for (int i = 0; i < _channels.Length; i++) _channels[i].Reset();
    }

    // ---- running ----------------------------------------------------------------------------

    private void EnterState(int state)
    {
        _state = state;
        _clipTime = 0;
        _stateTime = 0;
        _playedThrough = false;
        int clip = _plan!.StateClip[state];
        bool[] used = _plan.ClipUsesChannel[clip];
        for (int i = 0; i < _channels.Length; i++)
            if (!used[i]) _channels[i].Reset();
        ApplyPose(clip, 0f);
    }

    /// <summary>One frame: at most one transition, then the clip moves on by the frame's game time and its
    /// events between the old and the new time fire, each once per pass.</summary>
    internal void Advance(float gameDelta)
    {
        StateMachineDefinition? definition = _definition;
        if (definition is null || _state < 0) return;

        TakeTransition(definition);

        AnimationStateDefinition state = definition.States[_state];
        AnimationClip clip = state.Clip;
        float step = gameDelta * MathF.Max(0f, Speed) * state.Speed;
        if (!(step > 0)) return;

        float from = _clipTime, to = from + step, duration = clip.Duration;
        _stateTime += step;
        int clipIndex = _plan!.StateClip[_state];
        int stateBefore = _state;

        if (clip.Wrap == ClipWrap.Hold)
        {
            _clipTime = MathF.Min(to, duration);
            if (to >= duration) _playedThrough = true;
            ApplyPose(clipIndex, _clipTime);
            if (from < duration) FireEvents(clip, from, MathF.Min(to, duration), inclusiveEnd: to >= duration, stateBefore);
            return;
        }

        int wraps = 0;
        while (to >= duration && wraps < MaxWrapsPerFrame)
        {
            if (!FireEvents(clip, from, duration, inclusiveEnd: false, stateBefore)) return;
            _playedThrough = true;
            from = 0;
            to -= duration;
            wraps++;
        }
        if (to >= duration) to %= duration;
        _clipTime = to;
        ApplyPose(clipIndex, to);
        FireEvents(clip, from, to, inclusiveEnd: false, stateBefore);
    }

    private void TakeTransition(StateMachineDefinition definition)
    {
        var candidates = definition.CheckOrder[_state];
        for (int i = 0; i < candidates.Length; i++)
        {
            var candidate = candidates[i];
            AnimationTransition t = candidate.Definition;
            if (t.AfterClip && !_playedThrough) continue;
            if (t.Trigger is not null && !_pendingTriggers.Contains(t.Trigger)) continue;
            if (!FlagsHold(t.Flags)) continue;

            if (t.Trigger is not null) _pendingTriggers.Remove(t.Trigger);
            if (candidate.To != _state || t.Restart) EnterState(candidate.To);
            return;
        }
    }

    private bool FlagsHold(IReadOnlyList<FlagCondition> flags)
    {
        for (int i = 0; i < flags.Count; i++)
            if (GetFlag(flags[i].Flag) != flags[i].Value) return false;
        return true;
    }

    private void ApplyPose(int clipIndex, float time)
    {
        IReadOnlyList<AnimationTrack> tracks = _definition!.Clips[clipIndex].Tracks;
        BindingPlan.TrackChannel[] map = _plan!.TrackChannels[clipIndex];
        for (int i = 0; i < map.Length; i++)
        {
            AnimationTrack track = tracks[i];
            BindingPlan.TrackChannel tc = map[i];
            switch (track.Property)
            {
                case TrackProperty.Color:
                    _channels[tc.First].WriteTint(track.Curves[0].Evaluate(time), track.Curves[1].Evaluate(time), track.Curves[2].Evaluate(time));
                    _channels[tc.Second].Write(track.Curves[3].Evaluate(time));
                    break;
                case TrackProperty.Scale:
                {
                    float v = track.Curve.Evaluate(time);
                    _channels[tc.First].Write(v);
                    _channels[tc.Second].Write(v);
                    break;
                }
                default:
                    _channels[tc.First].Write(track.Curve.Evaluate(time));
                    break;
            }
        }
    }

    /// <summary>Calls the events in [from, to) (or [from, to] at the end of a held clip). Returns false when
    /// an event ended this pass: the machine stopped being live or left its state.</summary>
    private bool FireEvents(AnimationClip clip, float from, float to, bool inclusiveEnd, int state)
    {
        IReadOnlyList<AnimationEvent> events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            AnimationEvent e = events[i];
            if (e.Time < from) continue;
            if (e.Time > to || (e.Time == to && !inclusiveEnd)) break;
            MessageDispatch.Send(Entity, e.Operation, e.Argument);
            if (!IsLive || _state != state || _definition is null) return false;
        }
        return true;
    }
}
