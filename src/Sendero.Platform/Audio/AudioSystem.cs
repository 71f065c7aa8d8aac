namespace Sendero.Platform.Audio;

/// <summary>
/// Sound sources and the global listener. The listener's pause flag (the sound switch) and its volume
/// (pause) are two separate switches, and both carry over scene loads: a paused listener holds every voice
/// where it is and lets them go on when unpaused; the volume multiplies every voice. Neither touches the other.
/// Voices start at once; pauses and volumes are brought to the device at the end of each frame.
/// </summary>
public sealed class AudioSystem
{
    private readonly Engine _engine;
    private readonly Dictionary<string, int> _handles = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private Voice[] _voices = new Voice[16];
    private int _voiceCount;
    private IAudioBackend _backend;

    private struct Voice
    {
        public int Id;
        public SoundSource Source;
        public bool Main;
        public bool AppliedPaused;
        public float AppliedVolume;
    }

    internal AudioSystem(Engine engine)
    {
        _engine = engine;
        _backend = new HeadlessAudioBackend(() => engine.Time.FrameCount);
    }

    public bool ListenerPaused { get; set; }

    public float ListenerVolume { get; set; } = 1f;

    /// <summary>What the listener lets through: 0 while paused, else the volume.</summary>
    public float EffectiveVolume => ListenerPaused ? 0f : ListenerVolume;

    /// <summary>The sound device; headless (recording, silent) until the program plugs one in.</summary>
    /// <summary>Where voices play; setting null goes back to the silent headless one.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            StopAll();
            _handles.Clear();
            _backend = value ?? new HeadlessAudioBackend(() => _engine.Time.FrameCount);
        }
    }

    /// <summary>The game's sounds; the program sets it at start.</summary>
    public SoundLibrary Library { get; set; } = SoundLibrary.Empty;

    /// <summary>Voices started by sources and not yet ended or stopped.</summary>
    public int VoiceCount => _voiceCount;

    /// <summary>Loads every sound of the library into the device now, so no first play waits for synthesis.</summary>
    public void Preload()
    {
        foreach (SoundDefinition sound in Library.Sounds) HandleOf(sound.Name);
    }

    /// <summary>End of the frame: the listener and each source's pause, mute and volume reach the device,
    /// and voices that have ended are let go.</summary>
    internal void Update()
    {
        _backend.Update(_engine.Time.UnscaledDeltaTime);
        for (int i = _voiceCount - 1; i >= 0; i--)
        {
            ref Voice v = ref _voices[i];
            if (!v.AppliedPaused && !_backend.IsPlaying(v.Id))
            {
                RemoveAt(i);
                continue;
            }
            Apply(ref v);
        }
    }

    // ---- for sound sources ------------------------------------------------------------------

    internal int Start(SoundSource source, string clip, bool loop, bool main)
    {
        int sound = HandleOf(clip);
        if (sound == 0) return 0;
        int id = _backend.Play(sound, VolumeFor(source), loop);
        if (id == 0) return 0;
        if (_voiceCount == _voices.Length) Array.Resize(ref _voices, _voices.Length * 2);
        _voices[_voiceCount] = new Voice { Id = id, Source = source, Main = main, AppliedVolume = VolumeFor(source) };
        // While the listener is paused, a new voice waits with the others.
        Apply(ref _voices[_voiceCount]);
        _voiceCount++;
        return id;
    }

    internal void Stop(int voice)
    {
        for (int i = 0; i < _voiceCount; i++)
            if (_voices[i].Id == voice) { _backend.Stop(voice); RemoveAt(i); return; }
    }

    /// <summary>Stops every voice of a source (it stopped being live, or was told to stop).</summary>
    internal void StopAllOf(SoundSource source)
    {
        for (int i = _voiceCount - 1; i >= 0; i--)
            if (_voices[i].Source == source) { _backend.Stop(_voices[i].Id); RemoveAt(i); }
    }

    /// <summary>True while the voice has not ended; a voice held by the listener's pause still counts.</summary>
    internal bool IsAlive(int voice)
    {
        for (int i = 0; i < _voiceCount; i++)
            if (_voices[i].Id == voice) return _voices[i].AppliedPaused || _backend.IsPlaying(voice);
        return false;
    }

    private void StopAll()
    {
        for (int i = _voiceCount - 1; i >= 0; i--) { _backend.Stop(_voices[i].Id); RemoveAt(i); }
    }

    private float VolumeFor(SoundSource source) =>
        source.Mute ? 0f : Math.Clamp(source.Volume, 0f, 1f) * Math.Clamp(ListenerVolume, 0f, 1f);

    private void Apply(ref Voice v)
    {
        bool paused = ListenerPaused || v.Source.IsPaused;
        if (paused != v.AppliedPaused)
        {
            if (paused) _backend.Pause(v.Id); else _backend.Resume(v.Id);
            v.AppliedPaused = paused;
        }
        float volume = VolumeFor(v.Source);
        if (volume != v.AppliedVolume)
        {
            _backend.SetVolume(v.Id, volume);
            v.AppliedVolume = volume;
        }
    }

    private void RemoveAt(int i)
    {
        ref Voice v = ref _voices[i];
        if (v.Main) v.Source.VoiceEnded(v.Id);
        _voices[i] = _voices[--_voiceCount];
        _voices[_voiceCount] = default;
    }

    private int HandleOf(string clip)
    {
        if (string.IsNullOrEmpty(clip)) return 0;
        if (_handles.TryGetValue(clip, out int handle)) return handle;
        SoundDefinition? sound = Library.Find(clip);
        if (sound is null)
        {
            if (_warned.Add(clip)) _engine.Log.Warning($"Audio: no sound named \"{clip}\".");
            return 0;
        }
        handle = _backend.Load(sound);
        if (handle == 0 && _warned.Add(clip)) _engine.Log.Warning($"Audio: the sound \"{clip}\" could not be loaded.");
        _handles[clip] = handle;
        return handle;
    }
}
