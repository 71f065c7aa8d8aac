namespace Sendero.Platform.Audio;

/// <summary>
/// What the audio system needs of a sound device. Sounds are loaded once into a handle; each play of one is a
/// voice with its own id. Ids are above 0; 0 means "none" (a sound that could not load, a voice that could not start).
/// </summary>
public interface IAudioBackend
{
    /// <summary>Prepares a sound for playing; returns its handle, or 0 when it cannot.</summary>
    int Load(SoundDefinition sound);

    /// <summary>Starts a voice of a loaded sound at a volume (0..1), looping or not; returns its id, or 0.</summary>
    int Play(int sound, float volume, bool loop);

    void SetVolume(int voice, float volume);
    void Pause(int voice);
    void Resume(int voice);
    void Stop(int voice);

    /// <summary>True while the voice sounds: false once it has ended, was stopped, or while it is paused.</summary>
    bool IsPlaying(int voice);

    /// <summary>Once a frame with the real seconds since the last: loops go round, ended voices are let go.</summary>
    void Update(float realDelta);
}
