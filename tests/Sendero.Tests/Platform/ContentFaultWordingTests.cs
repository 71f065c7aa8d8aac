/*
 * Feeds faulty JSON to the content readers for animations, sounds, materials, art, layers, sorting
 * layers and settings, and checks the exact words of the faults they report. Faults hides the
 * different ways of reporting (an error list, a thrown exception, a log line) behind one list of
 * strings, so a single theory can run the whole table of reader, text and expected wording. Two
 * further tests look at the shortening of long values and at what settings keep when one value is
 * bad. The expected strings are literal, so a change of wording, or of the list of known fields,
 * has to be made here too.
 */
using Sendero.Platform.Animation;
using Sendero.Platform.Audio;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;
using Sendero.Platform.Services;

namespace Sendero.Tests.Platform;

/// <summary>Every kind of content file words a fault the same way: the file, then the item, then the field.</summary>
public class ContentFaultWordingTests
{
    /// <summary>
    /// Inside this class the constant hides the System.IO.File type, which is why the file calls
    /// below write out its full name. The expected faults repeat the name literally, so both must
    /// change together.
    /// </summary>
    private const string File = "bad.json";

    /// <summary>The fault lines one reader reports for a file named bad.json holding the text.</summary>
    private static IReadOnlyList<string> Faults(string reader, string json)
    {
        // The labels are the first column of FaultsByKind. A new kind of file needs a case here as
        // well as rows there, otherwise its rows end in the ArgumentException of the default case.
        switch (reader)
        {
            case "animation":
            {
                // A new library per call keeps the faults of one row out of the next.
                var library = new AnimationLibrary();
                library.AddFile(File, json);
                return library.Errors;
            }
            case "sound":
            {
                var library = new SoundLibrary();
                library.AddFile(File, json);
                return library.Errors;
            }
            case "material":
            {
                var library = new MaterialLibrary();
                // The callback answers true to whatever it is asked, so a material cannot be
                // turned down on its account and the fault comes from the JSON alone.
                library.AddFile(File, json, _ => true);
                return library.Errors;
            }
            case "art":
                return ArtLibrary.Parse(new[] { (File, json) }).Errors;
            case "layers":
                // A layer table throws at a fault instead of collecting a list, so the exception's
                // message becomes a list of one. Assert.Throws also fails the test when the bad
                // text is accepted, or when the exception is of another type.
                return new[] { Assert.Throws<InvalidDataException>(() => LayerTable.Parse(json, File)).Message };
            case "sorting layers":
                return new[] { Assert.Throws<InvalidDataException>(() => SortingLayerTable.Parse(json, File)).Message };
            case "settings":
            {
                // Settings are loaded here from a path rather than from text, so the JSON has to
                // go through a real file. The folder is unique to the call, so tests running side
                // by side do not overwrite each other's bad.json.
                string folder = Directory.CreateTempSubdirectory("sendero-settings").FullName;
                try
                {
                    string path = Path.Combine(folder, File);
                    System.IO.File.WriteAllText(path, json);
                    var log = new Log();
                    // The lookup answers null to every name, so it contributes no value. Faults
                    // are not returned or thrown but written to the log, which is where they are
                    // picked up.
                    Settings.Load(path, _ => null, log);
                    // The log names the file by its full path; the table names it by its file name.
                    return log.Lines.Select(l => l.Text.Replace(folder + Path.DirectorySeparatorChar, "")).ToList();
                }
                finally
                {
                    // Runs also when loading throws, so a failing row leaves no folder behind.
                    Directory.Delete(folder, recursive: true);
                }
            }
            default:
                throw new ArgumentException(reader);
        }
    }

    private const string SyntaxError = "{\n  \"a\" 1 }";
    private const string SyntaxFault = "bad.json: not valid JSON (line 2, position 7): '1' is invalid after a property name. Expected a ':'";

    /// <summary>
    /// Each row holds the reader, the JSON and the text the fault must contain. Items in a list are
    /// counted from 1: in ["Default", 3] the number is "layer 2". An item's key is quoted as
    /// written, as in layer "32", whose index is one above the highest allowed, 31. For the broken
    /// literal, position 13 is the h of "the", the first letter that departs from "true", and the
    /// line break within the quoted text must not reach the message.
    /// </summary>
    public static TheoryData<string, string, string> FaultsByKind => new()
    {
        // syntax: file and line
        { "animation", SyntaxError, SyntaxFault },
        { "sound", SyntaxError, SyntaxFault },
        { "material", SyntaxError, SyntaxFault },
        { "art", SyntaxError, SyntaxFault },
        { "layers", SyntaxError, SyntaxFault },
        { "sorting layers", SyntaxError, SyntaxFault },
        { "settings", SyntaxError, SyntaxFault },
        // a broken literal, which the reader quotes up to the end of the file: the fault stays one line
        { "animation", "{ \"clips\": the first\n  \"b\": 2\n}", "bad.json: not valid JSON (line 1, position 13): 'the first … }' is an invalid JSON literal. Expected the literal 'true'" },

        // unknown field, with the known ones
        { "animation", """{ "clip": {} }""", "bad.json: unknown field \"clip\" (known: comment, parts, clips, machines)" },
        { "sound", """{ "sound": {} }""", "bad.json: unknown field \"sound\" (known: comment, sounds)" },
        { "material", """{ "shader": "", "colour": {} }""", "bad.json: unknown field \"colour\" (known: comment, shader, blend, colors, floats)" },
        { "art", """{ "sprites": {}, "colours": {} }""", "bad.json: unknown field \"colours\" (known: palette, sprites)" },
        { "art", """{ "sprites": { "dot": { "size": [1, 1], "shapes": [ { "type": "circle", "radius": 1, "fill": "#fff", "radious": 2 } ] } } }""",
            "bad.json: sprite \"dot\": shape 1 (circle): unknown field \"radious\" (known: type, fill, gradient, outline, outlineWidth, feather, center, radius)" },
        { "layers", """{ "layer": {} }""", "bad.json: unknown field \"layer\" (known: layers, ignore)" },
        { "sorting layers", """{ "layers": ["Default"], "order": [] }""", "bad.json: unknown field \"order\" (known: layers)" },
        { "settings", """{ "privacy.ur": "https://x" }""",
            "bad.json: unknown field \"privacy.ur\" (known: privacy.url, ads.appId, support.address, support.subject)" },

        // missing field
        { "animation", """{ "clips": { "A": { "tracks": [] } } }""", "bad.json: clip \"A\": field \"duration\" is missing" },
        { "sound", """{ "comment": "none" }""", "bad.json: field \"sounds\" is missing" },
        { "material", """{ "blend": "alpha" }""", "bad.json: field \"shader\" is missing" },
        { "art", """{ "palette": {} }""", "bad.json: field \"sprites\" is missing" },
        { "art", """{ "sprites": { "dot": { "shapes": [] } } }""", "bad.json: sprite \"dot\": field \"size\" is missing" },
        { "sorting layers", "{}", "bad.json: field \"layers\" is missing" },

        // wrong type, with the value found
        { "animation", """{ "clips": { "A": { "duration": "long" } } }""", "bad.json: clip \"A\": field \"duration\" must be a number, not \"long\"" },
        { "sound", """{ "sounds": { "a": { "wave": "sine", "frequency": 300, "duration": 0.1, "volume": "loud" } } }""",
            "bad.json: sound \"a\": field \"volume\" must be a number, not \"loud\"" },
        { "material", """{ "shader": 3 }""", "bad.json: field \"shader\" must be a text, not 3" },
        { "art", """{ "sprites": { "dot": { "size": [1, 1], "shapes": [ { "type": "circle", "radius": "big", "fill": "#fff" } ] } } }""",
            "bad.json: sprite \"dot\": shape 1 (circle): field \"radius\" must be a number, not \"big\"" },
        { "layers", """{ "ignore": { "Dead": "Player" } }""",
            "bad.json: field \"ignore\" must be a list of layer-name pairs, like [[\"Dead\", \"Player\"]], not { \"Dead\": \"Player\" }" },
        { "sorting layers", """{ "layers": ["Default", 3] }""", "bad.json: field \"layers\": layer 2 must be a text, not 3" },
        { "settings", """{ "privacy.url": 3 }""", "bad.json: field \"privacy.url\" must be a text, not 3; ignored" },

        // out of range, with the value found and the bound
        { "animation", """{ "clips": { "A": { "duration": 0 } } }""", "bad.json: clip \"A\": field \"duration\" is 0; it must be above 0" },
        { "sound", """{ "sounds": { "a": { "wave": "sine", "frequency": 300, "duration": 0.1, "volume": 1.5 } } }""",
            "bad.json: sound \"a\": field \"volume\" is 1.5; it must be at most 1" },
        { "material", """{ "shader": "", "colors": { "_Color": [0, 2, 0] } }""", "bad.json: colour \"_Color\" is 2; it must be at most 1" },
        { "art", """{ "sprites": { "dot": { "size": [1, 1], "shapes": [ { "type": "circle", "radius": -2, "fill": "#fff" } ] } } }""",
            "bad.json: sprite \"dot\": shape 1 (circle): field \"radius\" is -2; it must be above 0" },
        { "layers", """{ "layers": { "32": "Far" } }""", "bad.json: layer \"32\": the index is 32; it must be at most 31" },
    };

    [Theory]
    [MemberData(nameof(FaultsByKind))]
    public void EachKindOfFaultIsWordedAlikeInEveryFile(string reader, string json, string expected)
    {
        IReadOnlyList<string> faults = Faults(reader, json);
        // One matching fault is enough, and the expected text may be only a part of it, so a
        // reader may add words after it or report further faults. Case and punctuation must match
        // exactly.
        Assert.Contains(faults, f => f.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void ALongValueIsCutShortInTheMessage()
    {
        // With its brackets and quotes the value is 64 characters long.
        string longName = new('x', 60);
        string fault = Assert.Single(Faults("material", $$"""{ "shader": ["{{longName}}"] }"""));
        // The cut counts the raw JSON, not just the name: a bracket, a quote and 35 of the 60
        // letters make 37 characters, and the three dots bring it to 40.
        Assert.Equal($"bad.json: field \"shader\" must be a text, not [\"{new string('x', 35)}...", fault);
    }

    [Fact]
    public void GoodSettingsStayWhenAnotherValueIsBad()
    {
        // Faults returns only log lines, and this test needs the loaded settings too, so it sets
        // up its own folder.
        string folder = Directory.CreateTempSubdirectory("sendero-settings").FullName;
        try
        {
            string path = Path.Combine(folder, "settings.json");
            System.IO.File.WriteAllText(path, """{ "privacy.url": "https://a.example", "ads.appId": 7 }""");
            var log = new Log();
            Settings settings = Settings.Load(path, _ => null, log);
            Assert.Equal("https://a.example", settings.Get(Settings.PrivacyPolicyUrl));
            // The number 7 is dropped, not stored as the text "7".
            Assert.Equal("", settings.Get(Settings.AdAppId));
            // Exactly one line: the good value beside the bad one causes no message, and a bad
            // value is a warning that does not stop the load.
            LogLine warning = Assert.Single(log.Lines);
            Assert.Equal(LogLevel.Warning, warning.Level);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
