namespace Sendero.Platform.Audio;

/// <summary>
/// A sound effect as a few numbers: a tone or noise swept from <see cref="Frequency"/> to
/// <see cref="FrequencyEnd"/> over <see cref="Duration"/>, shaped by an envelope, optionally with vibrato
/// (a rate in Hz and a depth in semitones), a second layer and a low-pass cutoff (Hz, 0 for none).
/// <see cref="Volume"/> is the peak level of the rendered sound, 0..1. Noise is seeded, so rendering is repeatable.
/// </summary>
public sealed record SoundDefinition(
    string Name,
    Waveform Waveform,
    float Frequency,
    float FrequencyEnd,
    float Duration,
    Envelope Envelope,
    float Volume,
    float VibratoRate = 0f,
    float VibratoDepth = 0f,
    SoundLayer? Layer = null,
    float LowPass = 0f,
    int Seed = 1);
