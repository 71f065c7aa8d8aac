/*
 * Builds each sound in one float buffer: Render has AddVoice add the main tone and then the layer,
 * filters the sum with LowPass, and measures the peak last, so neither the layer nor the filter
 * alters the final peak level. No state is kept between calls; phase, noise and filter values
 * start afresh, so a repeated call gives the same samples.
 */
namespace Sendero.Platform.Audio;

/// <summary>
/// Renders a sound definition into 16-bit mono samples. Pitch sweeps are exponential (even in musical
/// terms), the mix goes through an optional two-pole low-pass, and the result is scaled so its peak is the
/// definition's volume: a sound at volume 1 reaches full scale and never beyond.
/// </summary>
public static class SoundSynth
{
    public const int DefaultSampleRate = 44100;

    public static short[] Render(SoundDefinition sound, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        // At least one sample, so a very short duration still gives a non-empty array.
        int count = Math.Max(1, (int)MathF.Round(sound.Duration * sampleRate));
        var mix = new float[count];

        AddVoice(mix, sampleRate, sound.Waveform, sound.Frequency, sound.FrequencyEnd, 1f, 0f, sound.Duration,
            sound.Envelope, sound.VibratoRate, sound.VibratoDepth, sound.Seed);
        // The layer shares the main vibrato, but its seed is derived so that two noise waves do
        // not run in step.
        if (sound.Layer is { } layer)
            AddVoice(mix, sampleRate, layer.Waveform, layer.Frequency, layer.FrequencyEnd, layer.Volume, layer.Delay,
                sound.Duration - layer.Delay, layer.Envelope, sound.VibratoRate, sound.VibratoDepth, unchecked(sound.Seed * 31 + 7));

        if (sound.LowPass > 0) LowPass(mix, sampleRate, sound.LowPass);

        float peak = 0f;
        for (int i = 0; i < count; i++) peak = MathF.Max(peak, MathF.Abs(mix[i]));
        // A peak of 1.6 at volume 0.8 gives a scale of 0.5; a silent mix has no peak to divide by
        // and stays silent.
        float scale = peak > 0 ? Math.Clamp(sound.Volume, 0f, 1f) / peak : 0f;

        var samples = new short[count];
        for (int i = 0; i < count; i++)
            samples[i] = (short)Math.Clamp(MathF.Round(mix[i] * scale * short.MaxValue), -short.MaxValue, short.MaxValue);
        return samples;
    }

    /// <summary>The samples as little-endian bytes, the layout audio devices take.</summary>
    public static byte[] ToBytes(short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            bytes[2 * i] = (byte)(samples[i] & 0xFF);
            bytes[2 * i + 1] = (byte)((samples[i] >> 8) & 0xFF);
        }
        return bytes;
    }

    private static void AddVoice(float[] mix, int sampleRate, Waveform wave, float f0, float f1, float level, float delay,
        float length, Envelope envelope, float vibratoRate, float vibratoDepth, int seed)
    {
        if (length <= 0 || level <= 0) return;
        int start = (int)MathF.Round(delay * sampleRate);
        // Xorshift never leaves 0, so the lowest bit is set; seeds 2 and 3 therefore give the same
        // noise.
        uint noise = (uint)seed | 1u;
        float held = NextNoise(ref noise);
        double phase = 0;
        float ratio = f0 > 0 && f1 > 0 ? f1 / f0 : 1f;
        for (int i = start; i < mix.Length; i++)
        {
            float t = (i - start) / (float)sampleRate;
            if (t >= length) break;
            // From 400 to 1600 Hz the ratio is 4, so halfway the pitch is 400 * 4^0.5 = 800 Hz,
            // one octave up.
            float f = f0 * MathF.Pow(ratio, t / length);
            if (vibratoDepth != 0 && vibratoRate > 0)
                f *= MathF.Pow(2f, vibratoDepth / 12f * MathF.Sin(2f * MathF.PI * vibratoRate * t));
            // Adding up the phase step by step keeps the wave unbroken while the frequency moves.
            phase += f / sampleRate;
            if (phase >= 1)
            {
                phase -= Math.Floor(phase);
                // Noise holds one random level per cycle, so a higher frequency changes it more
                // often.
                if (wave == Waveform.Noise) held = NextNoise(ref noise);
            }
            float p = (float)phase;
            float v = wave switch
            {
                Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Waveform.Saw => 2f * p - 1f,
                _ => held,
            };
            mix[i] += v * level * envelope.LevelAt(t, length);
        }
    }

    // xorshift32: small, fast and the same on every machine.
    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        // Maps the low 24 bits, 0 to 16777215, onto about -1 to 1.
        return (state & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }

    private static void LowPass(float[] mix, int sampleRate, float cutoff)
    {
        // The cutoff is capped at 0.45 of the sample rate, 19845 Hz at 44100, just under the half
        // that samples can carry.
        float a = 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(cutoff, sampleRate * 0.45f) / sampleRate);
        float s1 = 0, s2 = 0;
        for (int i = 0; i < mix.Length; i++)
        {
            s1 += a * (mix[i] - s1);
            s2 += a * (s1 - s2);
            mix[i] = s2;
        }
    }
}
