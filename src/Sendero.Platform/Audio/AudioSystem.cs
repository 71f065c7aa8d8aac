namespace Sendero.Platform.Audio;

/// <summary>
/// Sound sources and the global listener. The listener's pause flag (the sound switch) and its volume
/// (pause) are two separate switches, and both carry over scene loads.
/// </summary>
public sealed class AudioSystem
{
    private readonly Engine _engine;

    internal AudioSystem(Engine engine) => _engine = engine;

    public bool ListenerPaused { get; set; }

    public float ListenerVolume { get; set; } = 1f;

    /// <summary>What the listener lets through: 0 while paused, else the volume.</summary>
    public float EffectiveVolume => ListenerPaused ? 0f : ListenerVolume;
}
