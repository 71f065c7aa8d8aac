/*
 * Checks how sound definitions are read from JSON, and then holds the game's own sounds to limits
 * on length, loudness and pitch. The reading tests give text to AddFile and look for messages in
 * Errors, where faults are collected. The content tests share one library, loaded on first use,
 * and go through the names in GameSounds. Each named sound is rendered at 22050 samples per
 * second, and both its samples and its definition are checked.
 */
using Sendero.Platform.Audio;
using Sendero.Platform.Services;
using Sendero.Tests.Animation;

namespace Sendero.Tests.Audio;

public class SoundLibraryTests
{
    /// <summary>
    /// Each row pairs a faulty file with a piece of the message it must cause. Faults of the whole
    /// file are expected with the file name, faults inside a sound with the sound and the field,
    /// and nested objects with the outer field before the inner one.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "[", "bad.json: not valid JSON" },
        { """{ "sound": {} }""", "bad.json: unknown field \"sound\"" },
        { """{ "comment": "x" }""", "bad.json: field \"sounds\" is missing" },
        { """{ "sounds": { "a": { "frequency": 300, "duration": 0.1, "volume": 0.5 } } }""", "sound \"a\": field \"wave\" is missing" },
        { """{ "sounds": { "a": { "wave": "buzz", "frequency": 300, "duration": 0.1, "volume": 0.5 } } }""", "sound \"a\": field \"wave\" must be one of sine, square, triangle, saw, noise" },
        { """{ "sounds": { "a": { "wave": "sine", "frequency": 300, "duration": 0.1, "volume": 1.5 } } }""", "sound \"a\": field \"volume\" is 1.5; it must be at most 1" },
        { """{ "sounds": { "a": { "wave": "sine", "frequency": 0, "duration": 0.1, "volume": 0.5 } } }""", "sound \"a\": field \"frequency\" is 0; it must be above 0" },
        { """{ "sounds": { "a": { "wave": "sine", "frequency": 300, "duration": 30, "volume": 0.5 } } }""", "sound \"a\": field \"duration\" is 30; it must be at most 10" },
        { """{ "sounds": { "a": { "wave": "sine", "frequency": 300, "duration": 0.1, "attack": 0.05, "decay": 0.05, "release": 0.05, "volume": 0.5 } } }""",
            "sound \"a\": fields \"attack\", \"decay\" and \"release\" add up to 0.15 s, longer than the 0.1 s they shape" },
        { """{ "sounds": { "a": { "wave": "sine", "frequency": 300, "duration": 0.1, "volume": 0.5, "vibrato": { "rate": 5 } } } }""", "sound \"a\": field \"vibrato\": field \"depth\" is missing" },
        { """{ "sounds": { "a": { "wave": "sine", "frequency": 300, "duration": 0.1, "volume": 0.5, "layer": { "wave": "saw", "frequency": 200, "volume": 0.5, "delay": 0.2 } } } }""",
            "sound \"a\": field \"layer\": field \"delay\" is 0.2 s; the sound ends at 0.1 s" },
        { """{ "sounds": { "a": { "wave": "sine", "frequency": 300, "duration": 0.1, "volume": 0.5, "loud": true } } }""", "sound \"a\": unknown field \"loud\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void FaultsNameTheFileTheSoundAndTheField(string json, string expected)
    {
        var library = new SoundLibrary();
        library.AddFile("bad.json", json);
        // One matching message is enough, so a row still passes if the same text causes further
        // errors.
        Assert.Contains(library.Errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void ASoundNameIsTheWholeGames()
    {
        var library = new SoundLibrary();
        library.AddFile("a.json", AudioFixture.Sounds);
        // The same text under a second file name defines both sounds again. The message must name
        // the later file as the faulty one and the earlier file as the owner, and the sound must
        // still be found afterwards.
        library.AddFile("b.json", AudioFixture.Sounds);
        Assert.Contains("b.json: sound \"beep\": already defined in a.json", library.Errors);
        Assert.True(library.Has("hum"));
    }

    /// <summary>
    /// This list feeds both the loading test and the per-sound test. A sound missing from it is
    /// still loaded but never measured, so a new sound needs its name here.
    /// </summary>
    private static readonly string[] GameSounds =
    {
        "ui_click", "ui_back", "pin_pull", "pin_refuse", "footstep", "hero_death", "explosion", "level_win",
        "flag_reached", "splash", "lava_sizzle", "water_rise", "gun_shot", "enemy_death", "logo_chime",
        "jetpack_whoosh", "trampoline_boing", "portal_warp",
    };

    /// <summary>
    /// The folder is read once, on first use, and the result is shared by the test cases, which
    /// would otherwise read it again for each sound.
    /// </summary>
    private static readonly Lazy<SoundLibrary> Content = new(() => SoundLibrary.Load(ContentFolders.Sounds, new Log()));

    [Fact]
    public void TheGamesSoundsLoadWithoutFaults()
    {
        Assert.Empty(Content.Value.Errors);
        foreach (string name in GameSounds) Assert.True(Content.Value.Has(name), name);
    }

    /// <summary>
    /// Gives one test case per name, so a failure points to its sound. Only names are listed, so
    /// building the cases does not load the content.
    /// </summary>
    public static TheoryData<string> GameSoundNames()
    {
        var data = new TheoryData<string>();
        foreach (string name in GameSounds) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(GameSoundNames))]
    public void EachGameSoundIsShortSoftAndClean(string name)
    {
        // Find must succeed here; TheGamesSoundsLoadWithoutFaults is the test that reports a
        // missing name clearly.
        SoundDefinition sound = Content.Value.Find(name)!;
        short[] samples = SoundSynth.Render(sound, 22050);
        // The length is the duration times the rate, rounded: 0.1 s gives 2205 samples.
        Assert.Equal((int)MathF.Round(sound.Duration * 22050), samples.Length);
        Assert.InRange(sound.Duration, 0.03f, 3f);
        // The cast to int comes before Abs because Math.Abs on a short throws for -32768.
        int peak = samples.Max(s => Math.Abs((int)s));
        // The allowed peaks run from 4915 to 19660 out of 32767.
        Assert.InRange(peak, (int)(0.15f * short.MaxValue), (int)(0.6f * short.MaxValue));   // audible, never loud
        Assert.True(Math.Abs((int)samples[0]) < 0.05 * short.MaxValue, "starts without a click");
        Assert.True(Math.Abs((int)samples[^1]) < 0.05 * short.MaxValue, "ends without a click");
        // Not shrill: tones stay below 1.2 kHz and noise is always low-passed below 2.5 kHz.
        foreach ((Waveform wave, float f0, float f1) in Voices(sound))
        {
            // Noise needs a filter, so a LowPass of 0 fails for it. A tone passes if both ends of
            // its sweep are at most 1200, and otherwise needs a filter of at most 2500: a sweep
            // from 800 to 1500 with LowPass 0 is refused.
            if (wave == Waveform.Noise) Assert.InRange(sound.LowPass, 1f, 2500f);
            else Assert.True(Math.Max(f0, f1) <= 1200f || (sound.LowPass > 0 && sound.LowPass <= 2500f), $"{name} is shrill");
        }
    }

    /// <summary>
    /// Yields the main voice and then the layer, if there is one, so that both meet the same pitch
    /// rule. LowPass is read from the sound itself and applies to both.
    /// </summary>
    private static IEnumerable<(Waveform, float, float)> Voices(SoundDefinition s)
    {
        yield return (s.Waveform, s.Frequency, s.FrequencyEnd);
        if (s.Layer is { } l) yield return (l.Waveform, l.Frequency, l.FrequencyEnd);
    }
}
