/*
 * Renders sound definitions built in code and checks the samples: their number, peak,
 * repeatability, limits, layer timing and byte order. Most tests start from Tone and change only
 * the part they are about, and no sound files are read.
 */
using Sendero.Platform.Audio;

namespace Sendero.Tests.Audio;

public class SoundSynthTests
{
    private static SoundDefinition Tone(Waveform wave, float volume = 0.6f, int seed = 1, SoundLayer? layer = null, float lowPass = 0) =>
        new("t", wave, 300, 150, 0.25f, new Envelope(0.01f, 0.05f, 0.5f, 0.1f), volume,
            VibratoRate: 6, VibratoDepth: 0.5f, Layer: layer, LowPass: lowPass, Seed: seed);

    [Theory]
    [InlineData(Waveform.Sine, 22050)]
    [InlineData(Waveform.Square, 44100)]
    [InlineData(Waveform.Triangle, 48000)]
    [InlineData(Waveform.Saw, 8000)]
    [InlineData(Waveform.Noise, 44100)]
    public void RendersTheWholeLengthPeakingAtItsVolume(Waveform wave, int rate)
    {
        short[] samples = SoundSynth.Render(Tone(wave), rate);
        // At 22050 the product is 5512.5, which MathF.Round takes to the even 5512; Render has to
        // round the same way.
        Assert.Equal((int)MathF.Round(0.25f * rate), samples.Length);
        int peak = samples.Max(s => Math.Abs((int)s));
        // 0.6 of 32767 is 19660, and one step either way is allowed for rounding.
        Assert.InRange(peak, (int)(0.6f * short.MaxValue) - 1, (int)(0.6f * short.MaxValue) + 1);
        Assert.True(Math.Abs((int)samples[^1]) < 0.02 * short.MaxValue, "the release ends near silence");
    }

    [Fact]
    public void TheSameDefinitionRendersTheSameSamples()
    {
        var layer = new SoundLayer(Waveform.Noise, 2000, 500, 0.7f, 0.05f, new Envelope(0.01f, 0.02f, 0.5f, 0.05f));
        Assert.Equal(SoundSynth.Render(Tone(Waveform.Noise, layer: layer, lowPass: 900), 22050),
            SoundSynth.Render(Tone(Waveform.Noise, layer: layer, lowPass: 900), 22050));
        // Noise depends on the seed alone here, so two seeds must give different samples while
        // equal definitions repeat exactly.
        Assert.NotEqual(SoundSynth.Render(Tone(Waveform.Noise, seed: 1), 22050), SoundSynth.Render(Tone(Waveform.Noise, seed: 2), 22050));
    }

    [Fact]
    public void ALoudLayeredMixStillNeverClips()
    {
        var layer = new SoundLayer(Waveform.Square, 300, 300, 1f, 0f, new Envelope(0, 0, 1, 0));
        short[] samples = SoundSynth.Render(Tone(Waveform.Square, volume: 1f, layer: layer), 44100);
        // Two full-volume square waves together exceed the range, so the mix must be brought down
        // to a peak of exactly 32767. The negative side stops at -32767, which is why -32768 must
        // not occur.
        Assert.Equal(short.MaxValue, samples.Max(s => Math.Abs((int)s)));
        Assert.DoesNotContain(short.MinValue, samples);
    }

    [Fact]
    public void ALayerWaitsForItsDelay()
    {
        var silentMain = Tone(Waveform.Sine) with { Volume = 1f };
        var layered = silentMain with
        {
            Envelope = new Envelope(0.01f, 0f, 0f, 0f),   // the main voice is gone after 10 ms
            Layer = new SoundLayer(Waveform.Sine, 500, 500, 1f, 0.1f, new Envelope(0.01f, 0f, 1f, 0.05f)),
        };
        short[] samples = SoundSynth.Render(layered, 10000);
        // At 10000 samples per second the main voice ends at sample 100 and the layer starts at
        // 1000, its 0.1 s delay. Samples 150 to 999 must therefore be exactly 0, with 50 samples
        // to spare after the main voice.
        Assert.All(samples[150..1000], s => Assert.Equal(0, s));
        Assert.Contains(samples[1000..], s => s != 0);
    }

    [Fact]
    public void BytesAreLittleEndian() =>
        Assert.Equal(new byte[] { 0x34, 0x12, 0xFF, 0xFF }, SoundSynth.ToBytes(new short[] { 0x1234, -1 }));
}
