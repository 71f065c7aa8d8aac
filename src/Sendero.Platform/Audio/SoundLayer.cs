namespace Sendero.Platform.Audio;

/// <summary>A second voice mixed into a sound: its own tone, level and start delay, and an envelope over
/// the time left after the delay.</summary>
public sealed record SoundLayer(
    Waveform Waveform,
    float Frequency,
    float FrequencyEnd,
    float Volume,
    float Delay,
    Envelope Envelope);
