namespace Sendero.Platform.Audio;

/// <summary>
/// Loudness over a sound's life, in seconds and a level: rise to full over <see cref="Attack"/>, fall to
/// <see cref="Sustain"/> over <see cref="Decay"/>, hold, and fade to silence over the last <see cref="Release"/>.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>The level at a time into a sound lasting the given seconds.</summary>
    public float LevelAt(float t, float duration)
    {
        if (t < 0 || t >= duration) return 0f;
        float releaseStart = duration - Release;
        float level;
        if (t < Attack) level = t / Attack;
        else if (t < Attack + Decay) level = 1f + (Sustain - 1f) * ((t - Attack) / Decay);
        else level = Sustain;
        if (t >= releaseStart && Release > 0)
        {
            // Fade from wherever the level is when the release begins, so an early release never jumps.
            float startLevel = LevelBefore(releaseStart);
            return startLevel * (1f - (t - releaseStart) / Release);
        }
        return level;
    }

    private float LevelBefore(float t)
    {
        if (t <= 0) return Attack > 0 ? 0f : 1f;
        if (t < Attack) return t / Attack;
        if (t < Attack + Decay) return 1f + (Sustain - 1f) * ((t - Attack) / Decay);
        return Sustain;
    }
}
