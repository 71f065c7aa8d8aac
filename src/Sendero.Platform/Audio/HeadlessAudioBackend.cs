/*
 * Keeps a table of voices by id and moves each one's position forward in Update, so a voice ends
 * by elapsed time alone. Load hands out sound handles, Play turns a handle into a voice id, and
 * the other calls look that id up and ignore one that is unknown or ended. Requests that change
 * something pass through Record, which stamps them with the frame; a voice that runs out leaves no
 * record.
 */
namespace Sendero.Platform.Audio;

/// <summary>
/// A sound device without sound: voices last as long as their sound would, counted in the real seconds given
/// to <see cref="Update"/>, and every request is written down for tests and the run's dump.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    /// <summary>
    /// When this many are held, further requests go unrecorded and the earliest stay, until
    /// ClearRecords empties the list.
    /// </summary>
    public const int MaxKeptRecords = 20000;

    private readonly List<SoundDefinition> _sounds = new();
    private readonly Dictionary<int, Voice> _voices = new();
    /// <summary>
    /// Ids that ran out during the current Update; the list is empty between calls and reused by
    /// the next one.
    /// </summary>
    private readonly List<int> _ended = new();
    private readonly List<AudioRecord> _records = new();
    private readonly Func<long> _frame;
    private int _nextVoice = 1;

    private sealed class Voice
    {
        public int Sound;
        public float Volume;
        public bool Loop;
        public bool Paused;
        public float Position;
    }

    public HeadlessAudioBackend(Func<long>? frame = null) => _frame = frame ?? (() => 0);

    /// <summary>Keep a written record of requests (on by default).</summary>
    public bool Recording { get; set; } = true;

    public IReadOnlyList<AudioRecord> Records => _records;

    /// <summary>Voices that have not ended or been stopped, paused ones included.</summary>
    public int VoiceCount => _voices.Count;

    public float VolumeOf(int voice) => _voices.TryGetValue(voice, out Voice? v) ? v.Volume : 0f;

    public bool IsPaused(int voice) => _voices.TryGetValue(voice, out Voice? v) && v.Paused;

    public void ClearRecords() => _records.Clear();

    public int Load(SoundDefinition sound)
    {
        _sounds.Add(sound);
        // The count after adding is the handle, so the first sound gets 1 and 0 stays free for
        // none; lookups subtract 1.
        return _sounds.Count;
    }

    public int Play(int sound, float volume, bool loop)
    {
        if (sound <= 0 || sound > _sounds.Count) return 0;
        int id = _nextVoice++;
        _voices[id] = new Voice { Sound = sound, Volume = volume, Loop = loop };
        Record(AudioAction.Play, id, volume, loop);
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out Voice? v) || v.Volume == volume) return;
        v.Volume = volume;
        Record(AudioAction.Volume, voice, volume, v.Loop);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out Voice? v) || v.Paused) return;
        v.Paused = true;
        Record(AudioAction.Pause, voice, v.Volume, v.Loop);
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out Voice? v) || !v.Paused) return;
        v.Paused = false;
        Record(AudioAction.Resume, voice, v.Volume, v.Loop);
    }

    public void Stop(int voice)
    {
        if (!_voices.TryGetValue(voice, out Voice? v)) return;
        // Recorded before removal, because Record finds the sound's name through the voice, which
        // would otherwise come out empty.
        Record(AudioAction.Stop, voice, v.Volume, v.Loop);
        _voices.Remove(voice);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out Voice? v) && !v.Paused;

    public void Update(float realDelta)
    {
        foreach (KeyValuePair<int, Voice> pair in _voices)
        {
            Voice v = pair.Value;
            if (v.Paused) continue;
            v.Position += realDelta;
            float duration = _sounds[v.Sound - 1].Duration;
            if (v.Position < duration) continue;
            // Keeps the overshoot so loops stay in time: a 0.5 s sound at 0.45 s given 0.1 s goes
            // on from 0.05 s.
            if (v.Loop) v.Position %= duration;
            else _ended.Add(pair.Key);
        }
        for (int i = 0; i < _ended.Count; i++) _voices.Remove(_ended[i]);
        _ended.Clear();
    }

    private void Record(AudioAction action, int voice, float volume, bool loop)
    {
        if (!Recording || _records.Count >= MaxKeptRecords) return;
        string sound = _voices.TryGetValue(voice, out Voice? v) ? _sounds[v.Sound - 1].Name : "";
        _records.Add(new AudioRecord(_frame(), action, sound, voice, volume, loop));
    }
}
