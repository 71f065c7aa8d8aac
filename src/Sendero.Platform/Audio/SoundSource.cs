using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;

namespace Sendero.Platform.Audio;

/// <summary>
/// Plays sounds from an entity. Only a live source plays: asking a disabled one (or one on an inactive
/// entity) to play does nothing, and a source that stops being live stops all it was playing.
/// Pause holds its voices until <see cref="UnPause"/> or the next <see cref="Play"/>; mute silences them
/// while they go on.
/// </summary>
public sealed class SoundSource : Component
{
    private int _voice;

    /// <summary>The sound <see cref="Play"/> plays, by name.</summary>
    [ContentReference(ContentKind.Sound)]
    public string Clip { get; set; } = "";

    /// <summary>0..1, times the listener's volume.</summary>
    public float Volume { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Play the clip each time the source becomes live.</summary>
    public bool PlayOnEnable { get; set; }

    public bool Mute { get; set; }

    /// <summary>Held by <see cref="Pause"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True while the clip started by <see cref="Play"/> goes on and is not paused by this source
    /// (a pause of the whole listener does not count: the sound is still under way).</summary>
    public bool IsPlaying => _voice != 0 && !IsPaused && Engine.Audio.IsAlive(_voice);

    /// <summary>Plays the clip from its start, replacing what <see cref="Play"/> played before.</summary>
    public void Play()
    {
        if (!IsLive) return;
        AudioSystem audio = Engine.Audio;
        if (_voice != 0) audio.Stop(_voice);
        IsPaused = false;
        _voice = audio.Start(this, Clip, Loop, main: true);
    }

    /// <summary>Plays a sound once beside whatever else this source plays.</summary>
    public void PlayOneShot(string clip)
    {
        if (!IsLive) return;
        Engine.Audio.Start(this, clip, loop: false, main: false);
    }

    public void Pause() => IsPaused = true;

    public void UnPause() => IsPaused = false;

    /// <summary>Stops everything this source plays.</summary>
    public void Stop()
    {
        Engine.Audio.StopAllOf(this);
        _voice = 0;
        IsPaused = false;
    }

    internal void VoiceEnded(int voice)
    {
        if (_voice == voice) _voice = 0;
    }

    protected internal override void OnActiveChanged(bool live)
    {
        if (live)
        {
            if (PlayOnEnable) Play();
        }
        else
        {
            Stop();
        }
    }

    protected internal override void OnUnregistered() => Stop();
}
