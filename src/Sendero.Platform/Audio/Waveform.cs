namespace Sendero.Platform.Audio;

/// <summary>The shape of a synthesised tone. Noise takes a new random level at its frequency (low rates rumble).</summary>
public enum Waveform : byte { Sine, Square, Triangle, Saw, Noise }
