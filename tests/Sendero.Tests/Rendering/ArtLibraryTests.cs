/*
 * Checks how ArtLibrary turns JSON files into named sprites: which faults it reports and in what
 * words, what it does with a name defined twice, when its content key changes and how it answers
 * lookups. Most tests pass pairs of file name and text to Parse, so no disk is involved; the last
 * two go through Load with a folder and a log. The faults tried here do not throw: they are
 * gathered in Errors while the sprites of other files stay usable. OneShape builds on OneSprite,
 * so a broken case spells out only the part that is wrong.
 */
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.Rendering;

public class ArtLibraryTests
{
    /// <summary>
    /// A file without faults, used as the control beside the broken ones. KeyCases replaces the
    /// text "#44aa33" in it, so if that colour is changed here, the replacement finds nothing and
    /// the case fails.
    /// </summary>
    private const string Good = """
        {
          "palette": { "leaf": "#44aa33", "leafDark": "#226611" },
          "sprites": {
            "bush": { "size": [2, 1], "shapes": [ { "type": "circle", "radius": 0.5, "fill": "leaf", "outline": "leafDark", "outlineWidth": 0.1 } ] }
          }
        }
        """;

    /// <summary>
    /// The body goes in as raw JSON, so it may be malformed in any way a case needs. The palette
    /// knows only "red", which is what makes "blue" an unknown name.
    /// </summary>
    private static string OneSprite(string spriteBody) =>
        "{ \"palette\": { \"red\": \"#ff0000\" }, \"sprites\": { \"thing\": " + spriteBody + " } }";

    /// <summary>
    /// The shape is the only one in its sprite, so messages call it "shape 1": shapes are counted
    /// from 1.
    /// </summary>
    private static string OneShape(string shape) => OneSprite("{ \"size\": [1, 1], \"shapes\": [ " + shape + " ] }");

    /// <summary>
    /// Each row holds a file text and a part of the message it must cause. Entries of a point list
    /// are counted from 0, so the third point, [1], is reported as points[2]. Limits in numbers: a
    /// box of 1 by 0.5 allows a radius of 0.25, so 0.3 fails; two slice borders of 0.6 add up to
    /// 1.2 in a sprite of size 1. Names such as "radious" are the wrong input itself; correcting
    /// them would take away the unknown field the row expects.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "{ \"sprites\": { ", "broken.json: not valid JSON (line 1, position " },
        { "[1, 2]", "broken.json: the file must be an object (fields: palette, sprites), not [1, 2]" },
        { "{ \"palette\": {} }", "broken.json: field \"sprites\" is missing" },
        { "{ \"sprites\": {}, \"colours\": {} }", "broken.json: unknown field \"colours\"" },
        { "{ \"palette\": { \"sun\": \"yellow\" }, \"sprites\": {} }", "broken.json: field \"palette\": \"sun\" must be a colour \"#rrggbb\" or \"#rrggbbaa\", not \"yellow\"" },
        { OneSprite("{ \"shapes\": [] }"), "sprite \"thing\": field \"size\" is missing" },
        { OneSprite("{ \"size\": [1, 0], \"shapes\": [] }"), "sprite \"thing\": field \"size\" is [1, 0]; each must be above 0" },
        { OneSprite("{ \"size\": [1, 1], \"shapes\": [] }"), "sprite \"thing\": field \"shapes\" is empty" },
        { OneSprite("{ \"size\": [1, 1], \"pivot\": 0.5, \"shapes\": [] }"), "sprite \"thing\": field \"pivot\" must be a list of 2 numbers" },
        { OneSprite("{ \"size\": [1, 1], \"slice\": [0.6, 0, 0.6, 0], \"shapes\": [ { \"type\": \"circle\", \"radius\": 1, \"fill\": \"red\" } ] }"), "sprite \"thing\": field \"slice\" borders are larger" },
        { OneSprite("{ \"size\": [1, 1], \"shape\": [] }"), "sprite \"thing\": unknown field \"shape\"" },
        { OneShape("{ \"radius\": 1, \"fill\": \"red\" }"), "sprite \"thing\": shape 1: field \"type\" is missing (one of box, circle, ellipse, polygon, line)" },
        { OneShape("{ \"type\": \"star\", \"fill\": \"red\" }"), "sprite \"thing\": shape 1: field \"type\" must be one of box, circle, ellipse, polygon, line, not \"star\"" },
        { OneShape("{ \"type\": \"circle\", \"fill\": \"red\" }"), "sprite \"thing\": shape 1 (circle): field \"radius\" is missing" },
        { OneShape("{ \"type\": \"circle\", \"radius\": -2, \"fill\": \"red\" }"), "shape 1 (circle): field \"radius\" is -2; it must be above 0" },
        { OneShape("{ \"type\": \"circle\", \"radius\": 1, \"fill\": \"blue\" }"), "shape 1 (circle): field \"fill\" names \"blue\", which is not in this file's palette" },
        { OneShape("{ \"type\": \"circle\", \"radius\": 1, \"fill\": \"#12345\" }"), "shape 1 (circle): field \"fill\" must be a colour \"#rrggbb\" or \"#rrggbbaa\", not \"#12345\"" },
        { OneShape("{ \"type\": \"circle\", \"radius\": 1 }"), "shape 1 (circle): has neither \"fill\" nor \"outline\"" },
        { OneShape("{ \"type\": \"circle\", \"radius\": 1, \"fill\": \"red\", \"radious\": 2 }"), "shape 1 (circle): unknown field \"radious\"" },
        { OneShape("{ \"type\": \"circle\", \"radius\": 1, \"fill\": \"red\", \"outlineWidth\": 0.1 }"), "shape 1 (circle): field \"outlineWidth\" is set but \"outline\"" },
        { OneShape("{ \"type\": \"box\", \"size\": [1, 0.5], \"radius\": 0.3, \"fill\": \"red\" }"), "shape 1 (box): field \"radius\" is 0.3; it must be at most 0.25, half the box's smaller side" },
        { OneShape("{ \"type\": \"box\", \"size\": [1, 1], \"fill\": \"red\", \"gradient\": [\"red\", \"red\"] }"), "shape 1 (box): give \"fill\" or \"gradient\", not both" },
        { OneShape("{ \"type\": \"ellipse\", \"radii\": [1], \"fill\": \"red\" }"), "shape 1 (ellipse): field \"radii\" must be a list of 2 numbers" },
        { OneShape("{ \"type\": \"polygon\", \"points\": [[0, 0], [1, 0]], \"fill\": \"red\" }"), "shape 1 (polygon): field \"points\" needs at least 3 points, has 2" },
        { OneShape("{ \"type\": \"polygon\", \"points\": [[0, 0], [1, 0], [1]], \"fill\": \"red\" }"), "shape 1 (polygon): field \"points[2]\" must be a list of 2 numbers" },
        { OneShape("{ \"type\": \"line\", \"points\": [[0, 0], [1, 0]], \"width\": 0.1 }"), "shape 1 (line): field \"color\" is missing" },
        { OneShape("{ \"type\": \"line\", \"points\": [[0, 0], [1, 0]], \"color\": \"red\" }"), "shape 1 (line): field \"width\" is missing" },
        { OneShape("{ \"type\": \"line\", \"points\": [[0, 0], [1, 0]], \"color\": \"red\", \"width\": 0.1, \"fill\": \"red\" }"), "shape 1 (line): unknown field \"fill\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileNamesTheFileSpriteShapeAndField(string json, string error)
    {
        ArtLibrary library = ArtLibrary.Parse(new[] { ("broken.json", json), ("good.json", Good) });
        // Looks for a part of a message, since the expected texts often stop short, for instance
        // before the position in a line or before the file name is given.
        Assert.Contains(library.Errors, e => e.Contains(error, StringComparison.Ordinal));
        // A fault must be put down to its own file only. An empty list would pass here, but the
        // check above has already found one error.
        Assert.All(library.Errors, e => Assert.StartsWith("broken.json: ", e));
        Assert.False(library.Has("thing"));
        Assert.True(library.Has("bush"));
    }

    /// <summary>
    /// The order in which files are passed decides: the sprite of the first stays and the later one
    /// becomes an error.
    /// </summary>
    [Fact]
    public void ASpriteDefinedTwiceKeepsTheFirstAndNamesBothFiles()
    {
        ArtLibrary library = ArtLibrary.Parse(new[] { ("a.json", Good), ("b.json", Good) });
        Assert.Equal("a.json", library.Get("bush")!.File);
        Assert.Equal(new[] { "b.json: sprite \"bush\" is already defined in a.json; this one is left out." }, library.Errors);
    }

    /// <summary>
    /// The last value says whether the key must equal that of good.json alone. A new file name
    /// counts as a change even with the same text.
    /// </summary>
    public static TheoryData<string, (string, string)[], bool> KeyCases => new()
    {
        { "the same files", new[] { ("good.json", Good) }, true },
        { "a colour changed", new[] { ("good.json", Good.Replace("#44aa33", "#44aa34")) }, false },
        { "a file renamed", new[] { ("bush.json", Good) }, false },
        { "a file added", new[] { ("good.json", Good), ("more.json", OneShape("{ \"type\": \"circle\", \"radius\": 0.2, \"fill\": \"red\" }")) }, false },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void TheContentKeyChangesWithAnyChangeToTheFiles(string why, (string, string)[] files, bool same)
    {
        string key = ArtLibrary.Parse(new[] { ("good.json", Good) }).ContentKey;
        Assert.True(same == (key == ArtLibrary.Parse(files).ContentKey), why);
    }

    /// <summary>
    /// Joined, both pairs give the same text, { "sprites": {} }, under the same file names; only
    /// the place of the cut differs. A key made from the joined text alone would be equal for both.
    /// None of the four pieces is valid JSON, so a key is also made for files that fail to parse.
    /// </summary>
    [Fact]
    public void FilesWhoseTextsRunTogetherAlikeStillHaveDifferentKeys()
    {
        string a = ArtLibrary.Parse(new[] { ("a.json", "{ \"sprites\""), ("b.json", ": {} }") }).ContentKey;
        string b = ArtLibrary.Parse(new[] { ("a.json", "{ \"sprites\": "), ("b.json", "{} }") }).ContentKey;
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void TheLibraryAnswersArtLookupsOnly()
    {
        IContentLookup lookup = ArtLibrary.Parse(new[] { ("good.json", Good) });
        Assert.True(lookup.Has(ContentKind.Art, "bush"));
        Assert.False(lookup.Has(ContentKind.Art, "tree"));
        // The name exists, but as art, so asking for a sound of that name must fail.
        Assert.False(lookup.Has(ContentKind.Sound, "bush"));
    }

    /// <summary>
    /// Reads the art folder of the repository itself, so an edit to those files can make this test
    /// fail.
    /// </summary>
    [Fact]
    public void TheSharedArtLoadsWithoutFaultsAndHasTheUiAndWorldPieces()
    {
        var log = new Log();
        ArtLibrary library = ArtLibrary.Load(Path.Combine(RepoPaths.Scenes, "art"), log);
        Assert.Empty(library.Errors);
        Assert.Empty(log.Lines);
        // The folder may hold more sprites than these; a missing one is named in the failure
        // message.
        string[] expected =
        {
            "panel", "button", "button-round", "icon-pause", "icon-restart", "icon-home", "icon-sound-on", "icon-sound-off",
            "icon-play", "icon-lock", "icon-arrow-left", "icon-arrow-right", "star", "logo", "cloud", "grass", "ground", "sky", "flag", "pin",
        };
        Assert.All(expected, name => Assert.True(library.Has(name), name));
    }

    /// <summary>
    /// A missing folder does not throw. The caller gets a library with no sprites, and the path
    /// appears in an error line of the log.
    /// </summary>
    [Fact]
    public void AMissingFolderIsLoggedAndGivesAnEmptyLibrary()
    {
        var log = new Log();
        ArtLibrary library = ArtLibrary.Load("/no/such/art", log);
        Assert.Equal(0, library.Count);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("/no/such/art"));
    }
}
