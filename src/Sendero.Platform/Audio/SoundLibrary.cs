/*
 * Builds the table of sounds the audio system looks up by name, checking each value while reading
 * so that synthesis gets numbers within known ranges. Load feeds each file to AddFile, which
 * checks the file's outer shape and hands each entry to ReadSound; that calls ReadEnvelope and,
 * where there is a layer, ReadLayer. The readers report a fault by throwing ContentDataError,
 * which AddFile turns into an entry in Errors, so one bad sound does not cost its neighbours.
 * Within a sound the first fault ends the reading.
 */
using System.Text.Json;
using Sendero.Platform.Content;
using Sendero.Platform.Services;

namespace Sendero.Platform.Audio;

/// <summary>
/// The game's sound effects as parameter sets, read from the JSON files of a folder ("sounds": an object of
/// sounds by name). A faulty sound is left out with a message naming the file, the sound and the field.
/// </summary>
public sealed class SoundLibrary
{
    private static readonly string[] FileFields = { "comment", "sounds" };
    private static readonly string[] SoundFields =
    {
        "comment", "wave", "frequency", "frequencyEnd", "duration", "attack", "decay", "sustain", "release",
        "volume", "vibrato", "layer", "lowPass", "seed",
    };
    private static readonly string[] LayerFields = { "wave", "frequency", "frequencyEnd", "volume", "delay", "attack", "decay", "sustain", "release" };
    private static readonly string[] VibratoFields = { "rate", "depth" };
    /// <summary>
    /// Choice's result is cast straight to Waveform, so the order of these words must match the
    /// enum's values; a word moved here alone would change the wave of existing sounds.
    /// </summary>
    private static readonly string[] WaveWords = { "sine", "square", "triangle", "saw", "noise" };

    /// <summary>Longest sound accepted, in seconds: effects are short, and a typo of 30 for 0.3 should show.</summary>
    public const float MaxDuration = 10f;

    private readonly Dictionary<string, SoundDefinition> _sounds = new(StringComparer.Ordinal);
    /// <summary>
    /// The file each accepted sound came from, used to reject a second definition and name the
    /// first one's file.
    /// </summary>
    private readonly Dictionary<string, string> _soundFiles = new(StringComparer.Ordinal);
    private readonly List<string> _errors = new();

    public static SoundLibrary Empty { get; } = new();

    public IReadOnlyList<string> Errors => _errors;
    public IReadOnlyCollection<string> SoundNames => _sounds.Keys;
    public IEnumerable<SoundDefinition> Sounds => _sounds.Values;

    public bool Has(string name) => name is not null && _sounds.ContainsKey(name);

    public SoundDefinition? Find(string name) =>
        name is not null && _sounds.TryGetValue(name, out SoundDefinition? s) ? s : null;

    /// <summary>Reads every *.json file of the folder, in name order; faults go to the log as errors.</summary>
    public static SoundLibrary Load(string folder, Log log)
    {
        var library = new SoundLibrary();
        foreach (var (fileName, text) in ContentFiles.ReadAll(folder, "sound", library._errors))
            library.AddFile(fileName, text);
        foreach (string e in library._errors) log.Error("Sound data: " + e);
        return library;
    }

    /// <summary>Reads one file's text into the library (for tools and tests).</summary>
    public void AddFile(string fileName, string json)
    {
        if (!ContentJson.TryParse(fileName, json, out JsonDocument? doc, out string? error))
        {
            _errors.Add(error);
            return;
        }
        // The elements read below belong to the document, so they are used up before it is
        // disposed; the definitions keep only plain values.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            JsonElement sounds;
            // A fault here drops the whole file, since without a valid "sounds" object there is
            // nothing to go through.
            try
            {
                ContentJson.RequireFile(root, FileFields);
                sounds = ContentJson.RequireObject(ContentJson.Require(root, "sounds"), "field \"sounds\"", "an object of sounds by name");
            }
            catch (ContentDataError ex)
            {
                _errors.Add($"{fileName}: {ex.Message}");
                return;
            }
            foreach (JsonProperty p in sounds.EnumerateObject())
            {
                // The first accepted definition wins, and Load's file order decides which is
                // first.
                if (_soundFiles.TryGetValue(p.Name, out string? other))
                {
                    _errors.Add($"{fileName}: sound \"{p.Name}\": already defined in {other}");
                    continue;
                }
                try
                {
                    _sounds[p.Name] = ReadSound(p.Name, p.Value);
                    // Reached only if ReadSound did not throw, so a faulty sound leaves its name
                    // free for a later file to define.
                    _soundFiles[p.Name] = fileName;
                }
                catch (ContentDataError ex) { _errors.Add($"{fileName}: sound \"{p.Name}\": {ex.Message}"); }
            }
        }
    }

    private static SoundDefinition ReadSound(string name, JsonElement el)
    {
        ContentJson.RequireObject(el, "a sound");
        ContentJson.OnlyFields(el, SoundFields);
        var wave = (Waveform)ContentJson.Choice(el, "wave", WaveWords);
        float frequency = ContentJson.Number(el, "frequency", min: 0, max: 20000, minExclusive: true);
        // Left out, it equals the start frequency, so the pitch stays level; both must be above 0
        // because the sweep works with their ratio.
        float frequencyEnd = ContentJson.Number(el, "frequencyEnd", frequency, min: 0, max: 20000, minExclusive: true);
        float duration = ContentJson.Number(el, "duration", min: 0, max: MaxDuration, minExclusive: true);
        Envelope envelope = ReadEnvelope(el, duration, null);
        float volume = ContentJson.Number(el, "volume", min: 0, max: 1);

        float vibratoRate = 0, vibratoDepth = 0;
        if (el.TryGetProperty("vibrato", out JsonElement vib))
        {
            // Caught and thrown again to put the field's name in front, since the inner message
            // speaks only of "rate", "depth" or "it".
            try
            {
                ContentJson.RequireObject(vib, "it", "an object with \"rate\" and \"depth\"");
                ContentJson.OnlyFields(vib, VibratoFields);
                vibratoRate = ContentJson.Number(vib, "rate", min: 0, max: 100, minExclusive: true);
                vibratoDepth = ContentJson.Number(vib, "depth", min: 0, max: 12);
            }
            catch (ContentDataError ex) { throw new ContentDataError($"field \"vibrato\": {ex.Message}"); }
        }

        SoundLayer? layer = null;
        if (el.TryGetProperty("layer", out JsonElement layerEl))
        {
            try { layer = ReadLayer(layerEl, duration, envelope); }
            catch (ContentDataError ex) { throw new ContentDataError($"field \"layer\": {ex.Message}"); }
        }

        float lowPass = ContentJson.Number(el, "lowPass", 0f, min: 0, max: 20000);
        int seed = ContentJson.Integer(el, "seed", 1);
        return new SoundDefinition(name, wave, frequency, frequencyEnd, duration, envelope, volume,
            vibratoRate, vibratoDepth, layer, lowPass, seed);
    }

    /// <summary>
    /// A time the layer leaves out of its envelope comes from the main one, but the sum is checked
    /// against the shorter time left. With a 0.3 s sound, a 0.1 s delay and a main envelope of
    /// 0.05, 0.1 and 0.1 s, the 0.25 s fits the sound but not the layer's 0.2 s, so the layer must
    /// give shorter times of its own.
    /// </summary>
    private static SoundLayer ReadLayer(JsonElement el, float duration, Envelope main)
    {
        ContentJson.RequireObject(el, "it");
        ContentJson.OnlyFields(el, LayerFields);
        var wave = (Waveform)ContentJson.Choice(el, "wave", WaveWords);
        float frequency = ContentJson.Number(el, "frequency", min: 0, max: 20000, minExclusive: true);
        float frequencyEnd = ContentJson.Number(el, "frequencyEnd", frequency, min: 0, max: 20000, minExclusive: true);
        float volume = ContentJson.Number(el, "volume", min: 0, max: 1);
        float delay = ContentJson.Number(el, "delay", 0f, min: 0);
        if (delay >= duration) throw new ContentDataError($"field \"delay\" is {ContentJson.Show(delay)} s; the sound ends at {ContentJson.Show(duration)} s");
        Envelope envelope = ReadEnvelope(el, duration - delay, main);
        return new SoundLayer(wave, frequency, frequencyEnd, volume, delay, envelope);
    }

    private static Envelope ReadEnvelope(JsonElement el, float length, Envelope? fallback)
    {
        float attack = ContentJson.Number(el, "attack", fallback?.Attack ?? 0.005f, min: 0);
        float decay = ContentJson.Number(el, "decay", fallback?.Decay ?? 0f, min: 0);
        float sustain = ContentJson.Number(el, "sustain", fallback?.Sustain ?? 1f, min: 0, max: 1);
        float release = ContentJson.Number(el, "release", fallback?.Release ?? 0.01f, min: 0);
        // The small allowance lets a sum that equals the length pass despite float rounding. The
        // defaults count too: 0.005 + 0.01 s means a sound of 0.01 s without its own times is
        // refused.
        if (attack + decay + release > length + 1e-6f)
            throw new ContentDataError($"fields \"attack\", \"decay\" and \"release\" add up to {ContentJson.Show(attack + decay + release)} s, longer than the {ContentJson.Show(length)} s they shape");
        return new Envelope(attack, decay, sustain, release);
    }
}
