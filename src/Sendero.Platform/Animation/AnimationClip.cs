namespace Sendero.Platform.Animation;

/// <summary>A timed set of tracks and events. Held clips keep their final pose; looping clips start again.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float duration, ClipWrap wrap, IReadOnlyList<AnimationTrack> tracks, IReadOnlyList<AnimationEvent> events)
    {
        if (!(duration > 0)) throw new ArgumentOutOfRangeException(nameof(duration), "A clip lasts longer than 0 s.");
        Name = name;
        Duration = duration;
        Wrap = wrap;
        Tracks = tracks;
        var sorted = new AnimationEvent[events.Count];
        for (int i = 0; i < sorted.Length; i++) sorted[i] = events[i];
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        Events = sorted;
    }

    public string Name { get; }
    public float Duration { get; }
    public ClipWrap Wrap { get; }
    public IReadOnlyList<AnimationTrack> Tracks { get; }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }
}
