using Raylib_cs;
using Sendero.Desktop.Diagnostics;
using Sendero.Platform.Audio;
using Sendero.Platform.Services;

namespace Sendero.Desktop.Audio;

/// <summary>
/// Plays the synthesised sounds through raylib. Each sound is built once from its samples in memory; several
/// voices of one sound play through aliases that share its samples. Without an audio device the game runs
/// silent: a warning once, and voices that only keep time.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int SampleRate = 44100;

    private readonly List<LoadedSound> _sounds = new();
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Stack<Voice> _spareVoices = new();
    private readonly List<int> _ended = new();
    private readonly HeadlessAudioBackend? _silent;
    private int _nextVoice = 1;
    private bool _disposed;

    private sealed class LoadedSound
    {
        public readonly List<Sound> Instances = new();
        public readonly List<bool> Busy = new();
    }

    private sealed class Voice
    {
        public int Sound;
        public int Instance;
        public bool Loop;
        public bool Paused;
    }

    public RaylibAudioBackend(Log log)
    {
        // The backend says itself when there is no device; the sound system's own account of it is only noise.
        using (NativeLogs.Quieted()) Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("Audio: no sound device; the game runs silent.");
            _silent = new HeadlessAudioBackend { Recording = false };
        }
    }

    /// <summary>False when there was no device and nothing is heard.</summary>
    public bool HasDevice => _silent is null;

    public int Load(SoundDefinition sound)
    {
        if (_silent is not null) return _silent.Load(sound);
        short[] samples = SoundSynth.Render(sound, SampleRate);
        Sound loaded;
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length, // frames: one sample each in mono
                SampleRate = SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // raylib copies the samples into its own buffer, so the array may go once this returns.
            loaded = Raylib.LoadSoundFromWave(wave);
        }
        if (loaded.FrameCount == 0) return 0;
        var entry = new LoadedSound();
        entry.Instances.Add(loaded);
        entry.Busy.Add(false);
        _sounds.Add(entry);
        return _sounds.Count;
    }

    public int Play(int sound, float volume, bool loop)
    {
        if (_silent is not null) return _silent.Play(sound, volume, loop);
        if (sound <= 0 || sound > _sounds.Count) return 0;
        LoadedSound entry = _sounds[sound - 1];
        int instance = entry.Busy.IndexOf(false);
        if (instance < 0)
        {
            entry.Instances.Add(Raylib.LoadSoundAlias(entry.Instances[0]));
            entry.Busy.Add(false);
            instance = entry.Instances.Count - 1;
        }
        entry.Busy[instance] = true;
        Voice v = _spareVoices.Count > 0 ? _spareVoices.Pop() : new Voice();
        v.Sound = sound;
        v.Instance = instance;
        v.Loop = loop;
        v.Paused = false;
        int id = _nextVoice++;
        _voices[id] = v;
        Sound s = entry.Instances[instance];
        Raylib.SetSoundVolume(s, volume);
        Raylib.PlaySound(s);
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_silent is not null) { _silent.SetVolume(voice, volume); return; }
        if (_voices.TryGetValue(voice, out Voice? v)) Raylib.SetSoundVolume(SoundOf(v), volume);
    }

    public void Pause(int voice)
    {
        if (_silent is not null) { _silent.Pause(voice); return; }
        if (!_voices.TryGetValue(voice, out Voice? v) || v.Paused) return;
        v.Paused = true;
        Raylib.PauseSound(SoundOf(v));
    }

    public void Resume(int voice)
    {
        if (_silent is not null) { _silent.Resume(voice); return; }
        if (!_voices.TryGetValue(voice, out Voice? v) || !v.Paused) return;
        v.Paused = false;
        Raylib.ResumeSound(SoundOf(v));
    }

    public void Stop(int voice)
    {
        if (_silent is not null) { _silent.Stop(voice); return; }
        if (!_voices.TryGetValue(voice, out Voice? v)) return;
        Raylib.StopSound(SoundOf(v));
        Release(voice, v);
    }

    public bool IsPlaying(int voice)
    {
        if (_silent is not null) return _silent.IsPlaying(voice);
        return _voices.TryGetValue(voice, out Voice? v) && !v.Paused && Raylib.IsSoundPlaying(SoundOf(v));
    }

    public void Update(float realDelta)
    {
        if (_silent is not null) { _silent.Update(realDelta); return; }
        foreach (KeyValuePair<int, Voice> pair in _voices)
        {
            Voice v = pair.Value;
            if (v.Paused) continue;
            Sound s = SoundOf(v);
            if (Raylib.IsSoundPlaying(s)) continue;
            // raylib sounds do not loop by themselves; a looping voice starts over when it ends.
            if (v.Loop) Raylib.PlaySound(s);
            else _ended.Add(pair.Key);
        }
        for (int i = 0; i < _ended.Count; i++)
            if (_voices.TryGetValue(_ended[i], out Voice? v)) Release(_ended[i], v);
        _ended.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_silent is not null) return;
        foreach (LoadedSound entry in _sounds)
        {
            for (int i = 1; i < entry.Instances.Count; i++) Raylib.UnloadSoundAlias(entry.Instances[i]);
            Raylib.UnloadSound(entry.Instances[0]);
        }
        _sounds.Clear();
        _voices.Clear();
        Raylib.CloseAudioDevice();
    }

    private Sound SoundOf(Voice v) => _sounds[v.Sound - 1].Instances[v.Instance];

    private void Release(int id, Voice v)
    {
        _voices.Remove(id);
        _sounds[v.Sound - 1].Busy[v.Instance] = false;
        _spareVoices.Push(v);
    }
}
