/*
 * Turns a machine definition's tracks into index tables, so a running machine reaches its targets
 * by array position instead of by path. The constructor first numbers the distinct channels while
 * mapping tracks, then marks the channels each clip uses, then maps states to clips.
 * AnimationSystem.PlanOf keeps one plan per definition instance for its machines to share, so the
 * tables must stay unchanged once built. AnimationStateMachine builds its bound channels in the
 * order of Channels and indexes them with the numbers stored here.
 */
namespace Sendero.Platform.Animation;

/// <summary>
/// What a machine's clips animate, worked out once per machine definition: the distinct channels (a target
/// path and one property) and, for each clip, which channels its tracks write. Each live machine then only
/// resolves the channels' targets.
/// </summary>
internal sealed class BindingPlan
{
    public BindingPlan(StateMachineDefinition definition)
    {
        var channels = new List<(string Path, ChannelKind Kind)>();
        // Returns the index of the channel with this kind and path, adding it if new, so tracks
        // for the same value share one. If the first track is Color on "Arm", Tint gets 0 and
        // Alpha 1; a later Alpha track on "Arm" becomes (1, -1).
        int ChannelOf(string path, ChannelKind kind)
        {
            for (int i = 0; i < channels.Count; i++)
                if (channels[i].Kind == kind && channels[i].Path == path) return i;
            channels.Add((path, kind));
            return channels.Count - 1;
        }

        IReadOnlyList<AnimationClip> clips = definition.Clips;
        TrackChannels = new TrackChannel[clips.Count][];
        for (int c = 0; c < clips.Count; c++)
        {
            IReadOnlyList<AnimationTrack> tracks = clips[c].Tracks;
            var row = new TrackChannel[tracks.Count];
            for (int t = 0; t < tracks.Count; t++)
            {
                AnimationTrack track = tracks[t];
                // Rows keep the clip's track order because ApplyPose pairs tracks[i] with map[i];
                // where two tracks share a channel, the later one writes last.
                row[t] = track.Property switch
                {
                    TrackProperty.X => new TrackChannel(ChannelOf(track.TargetPath, ChannelKind.X), -1),
                    TrackProperty.Y => new TrackChannel(ChannelOf(track.TargetPath, ChannelKind.Y), -1),
                    TrackProperty.Rotation => new TrackChannel(ChannelOf(track.TargetPath, ChannelKind.Rotation), -1),
                    TrackProperty.Scale => new TrackChannel(ChannelOf(track.TargetPath, ChannelKind.ScaleX), ChannelOf(track.TargetPath, ChannelKind.ScaleY)),
                    TrackProperty.ScaleX => new TrackChannel(ChannelOf(track.TargetPath, ChannelKind.ScaleX), -1),
                    TrackProperty.ScaleY => new TrackChannel(ChannelOf(track.TargetPath, ChannelKind.ScaleY), -1),
                    TrackProperty.Color => new TrackChannel(ChannelOf(track.TargetPath, ChannelKind.Tint), ChannelOf(track.TargetPath, ChannelKind.Alpha)),
                    TrackProperty.Alpha => new TrackChannel(ChannelOf(track.TargetPath, ChannelKind.Alpha), -1),
                    TrackProperty.Visible => new TrackChannel(ChannelOf(track.TargetPath, ChannelKind.Visible), -1),
                    _ => new TrackChannel(ChannelOf(track.TargetPath, ChannelKind.Active), -1),
                };
            }
            TrackChannels[c] = row;
        }

        Channels = channels.ToArray();
        ClipUsesChannel = new bool[clips.Count][];
        for (int c = 0; c < clips.Count; c++)
        {
            // Sized only after the first pass, since any clip may add channels. EnterState resets
            // the channels left false here.
            var used = new bool[Channels.Length];
            foreach (TrackChannel tc in TrackChannels[c])
            {
                used[tc.First] = true;
                if (tc.Second >= 0) used[tc.Second] = true;
            }
            ClipUsesChannel[c] = used;
        }

        StateClip = new int[definition.States.Count];
        for (int s = 0; s < StateClip.Length; s++)
        {
            AnimationClip clip = definition.States[s].Clip;
            // The definition gathers Clips from these same states, so states sharing a clip get
            // the same index.
            for (int c = 0; c < clips.Count; c++)
                if (clips[c] == clip) { StateClip[s] = c; break; }
        }
    }

    public (string Path, ChannelKind Kind)[] Channels { get; }

    /// <summary>[clip][track]: the channel(s) the track writes.</summary>
    public TrackChannel[][] TrackChannels { get; }

    /// <summary>[clip][channel]: whether the clip writes that channel.</summary>
    public bool[][] ClipUsesChannel { get; }

    /// <summary>[state]: the index of its clip in the definition's clip list.</summary>
    public int[] StateClip { get; }

    /// <summary>
    /// Second is -1 unless the track is Scale (X, then Y) or Color (tint, then alpha).
    /// </summary>
    internal readonly record struct TrackChannel(int First, int Second);
}
