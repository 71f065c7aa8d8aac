/*
 * Fixes the wording and the place of the errors that scene validation reports, from single fields
 * up to whole files. Most cases are table rows: a piece of JSON is written into a SceneFolder, the
 * scene or template is validated, and the expected line must be among the results. The tests after
 * the tables look at how errors add up: their number and order, what the engine does with a scene
 * or menu it cannot build, and how a broken template shows up in the scenes that use it.
 */
using Sendero.Platform.Services;

namespace Sendero.Tests.Scenes;

public class SceneErrorTests
{
    /// <summary>
    /// The rows rely on this shape. Marker sits on the root and Button two levels down at
    /// "Pause/Continue", so overriding a Marker at that path must fail. "Continuar" is the button's
    /// operation and not an entity name, so the path "Pause/Continuar" must fail too. The button
    /// has no Target, which leaves its operation unchecked and the template itself free of errors.
    /// </summary>
    private const string Hud = """
        { "name": "HUD", "id": "root", "components": [ { "type": "Marker" } ],
          "children": [ { "name": "Pause", "children": [
            { "name": "Continue", "id": "pauseButton", "components": [ { "type": "Button", "Operation": "Continuar" } ] } ] } ] }
        """;

    /// <summary>
    /// Gives the tables valid templates to refer to, so that the errors come from the row and not
    /// from what it uses. The caller owns the returned folder and has to dispose it.
    /// </summary>
    private static SceneFolder WithTemplates()
    {
        // Starts from a folder that already holds templates/Gauge, whose parameters are count,
        // rate, on and mood, in that order. The messages that list the parameters depend on it.
        SceneFolder folder = TemplateParameterTests.WithGauge();
        folder.Template("templates/HUD", Hud);
        // This template has to exist for the row that writes just "Bala1": the row then fails
        // because the path lacks its "templates/" folder, while "templates/Nope" is well formed
        // and fails because there is no such template.
        folder.Template("templates/Bala1", """{ "name": "Bala", "components": [ { "type": "Probe", "Speed": 4 } ] }""");
        return folder;
    }

    /// <summary>Entities of scene "S" (the inside of its list) and one line its validation must report.</summary>
    public static TheoryData<string, string> BrokenEntities => new()
    {
        {
            """{ "name": "A", "id": "a", "components": [ { "type": "Nope" } ] }""",
            """scenes/S.json: entity "A" (#a): unknown component type "Nope" """
        },
        {
            """{ "name": "A", "id": "a", "components": [ { "type": "Prboe" } ] }""",
            """scenes/S.json: entity "A" (#a): unknown component type "Prboe" (did you mean "Probe"?)"""
        },
        {
            """{ "name": "A", "components": [ { "type": "Probe", "Sped": 1 } ] }""",
            """scenes/S.json: entity "A", component Probe, field "Sped": Probe has no such field (did you mean "Speed"?)"""
        },
        {
            """{ "name": "Root", "children": [ { "name": "Player", "id": "hero", "components": [ { "type": "Probe", "speed": 1 } ] } ] }""",
            """scenes/S.json: entity "Root/Player" (#hero), component Probe, field "speed": Probe has no such field (did you mean "Speed"?)"""
        },
        {
            """{ "name": "Nivel", "children": [ { "name": "Player", "id": "hero", "components": [ { "type": "Probe", "Speed": "fast" } ] } ] }""",
            """scenes/S.json: entity "Nivel/Player" (#hero), component Probe, field "Speed": expected a number, got "fast" """
        },
        {
            """{ "name": "A", "components": [ { "type": "Probe", "Count": 1.5 } ] }""",
            """scenes/S.json: entity "A", component Probe, field "Count": expected a whole number or a list of layer names, got 1.5"""
        },
        {
            """{ "name": "A", "components": [ { "type": "Probe", "Mood": "Sad" } ] }""",
            """scenes/S.json: entity "A", component Probe, field "Mood": expected one of Calm, Angry, got "Sad" """
        },
        {
            """{ "name": "A", "components": [ { "type": "Probe", "Points": [[0, 1], [2]] } ] }""",
            """scenes/S.json: entity "A", component Probe, field "Points[1]": expected a pair [x, y], got [2]"""
        },
        {
            """{ "name": "A", "components": [ { "type": "Probe", "Tint": [1, 0, 2, 1] } ] }""",
            """scenes/S.json: entity "A", component Probe, field "Tint": expected a colour ("#rrggbb", "#rrggbbaa" or [r, g, b, a] in 0..1), got [1, 0, 2, 1]"""
        },
        {
            """{ "name": "A", "components": [ { "type": "Probe", "Target": "#ghost" } ] }""",
            """scenes/S.json: entity "A", component Probe, field "Target": dangling reference "#ghost": no entity has id "ghost" """
        },
        {
            """{ "name": "A", "components": [ { "type": "Probe", "Target": "ghost" } ] }""",
            """scenes/S.json: entity "A", component Probe, field "Target": expected an entity reference "#id", got "ghost" """
        },
        {
            """{ "name": "A", "components": [ { "type": "Probe", "Friend": "#b" } ] }, { "name": "B", "id": "b" }""",
            """scenes/S.json: entity "A", component Probe, field "Friend": "#b" (entity "B") has no Marker component"""
        },
        {
            """{ "name": "A", "components": [ { "type": "Probe", "Friends": ["#b", "#c"] } ] }, { "name": "B", "id": "b", "components": [ { "type": "Marker" } ] }, { "name": "C", "id": "c" }""",
            """scenes/S.json: entity "A", component Probe, field "Friends[1]": "#c" (entity "C") has no Marker component"""
        },
        {
            """{ "use": "templates/Menu", "id": "menu" }""",
            """scenes/S.json: entity "Menu" (#menu), field "use": unknown template "templates/Menu" """
        },
        {
            """{ "name": "A", "components": [ { "type": "Probe", "Shot": "templates/Nope" } ] }""",
            """scenes/S.json: entity "A", component Probe, field "Shot": unknown template "templates/Nope" """
        },
        {
            """{ "name": "A", "components": [ { "type": "Probe", "Shot": "Bala1" } ] }""",
            """scenes/S.json: entity "A", component Probe, field "Shot": unknown template "Bala1" (a template path looks like "templates/Name")"""
        },
        {
            """{ "name": "W", "components": [ { "type": "Wired" } ] }""",
            """scenes/S.json: entity "W", component Wired, field "Door": required field is not set"""
        },
        {
            """{ "name": "W", "components": [ { "type": "Wired", "Door": null } ] }""",
            """scenes/S.json: entity "W", component Wired, field "Door": required field cannot be null"""
        },
        {
            """{ "name": "N", "id": "n", "components": [ { "type": "NeedsMarker" }, { "type": "Marker" } ] }""",
            """scenes/S.json: entity "N" (#n), component NeedsMarker: needs a BaseShape component on the same entity"""
        },
        {
            """{ "name": "A", "layer": "Sky" }""",
            """scenes/S.json: entity "A", field "layer": unknown layer "Sky" """
        },
        {
            """{ "name": "A", "layer": 40 }""",
            """scenes/S.json: entity "A", field "layer": expected a layer name or a layer number 0..31, got 40"""
        },
        {
            """{ "name": "A", "components": [ { "type": "Probe", "Mask": ["Ground", "Sky"] } ] }""",
            """scenes/S.json: entity "A", component Probe, field "Mask": unknown layer "Sky" """
        },
        {
            """{ "name": "A", "components": [ { "type": "Probe", "Sprite": "villain" } ] }""",
            """scenes/S.json: entity "A", component Probe, field "Sprite": unknown art "villain" """
        },
        {
            """{ "name": "A", "id": "x" }, { "name": "P", "children": [ { "name": "B", "id": "x" } ] }""",
            """scenes/S.json: entity "P/B" (#x): duplicate id "x" (already used by entity "A")"""
        },
        {
            """{ "name": "A", "components": [ { "type": "Probe", "Table": {} } ] }""",
            """scenes/S.json: entity "A", component Probe, field "Table": scene data cannot set a field of type Dictionary<String, Int32>"""
        },
        {
            """{ "name": "A", "positon": [1, 2] }""",
            """scenes/S.json: entity "A": unknown key "positon" in an entity"""
        },
        {
            """{ "name": "A", "position": [1, "2"] }""",
            """scenes/S.json: entity "A", field "position": expected a pair [x, y], got [1, "2"]"""
        },
        {
            """{ "name": "A", "components": [ { "type": "Probe", "Speed": 1, "Speed": 2 } ] }""",
            """scenes/S.json: entity "A", component Probe, field "Speed": the field is written twice"""
        },
        {
            """{ "name": "A", "components": [ { "type": "Probe", "Ramp": { "keys": [[0, 1, 2]] } } ] }""",
            """scenes/S.json: entity "A", component Probe, field "Ramp": a curve key is a pair [time, value], got [0, 1, 2]"""
        },
        {
            """{ "name": "P", "children": [ { "name": "A/B", "id": "ab" } ] }""",
            """scenes/S.json: entity "P/ab" (#ab), field "name": an entity's name is a text without "/", got "A/B" """
        },
        {
            """{ "name": "A", "id": "my pin" }""",
            """scenes/S.json: entity "A", field "id": an id is a word without spaces, "/" or "#", got "my pin" """
        },
        // Template instances.
        {
            """{ "use": "templates/HUD", "id": "hud" }, { "name": "A", "components": [ { "type": "Probe", "Target": "#hud/nope" } ] }""",
            """scenes/S.json: entity "A", component Probe, field "Target": dangling reference "#hud/nope": template "templates/HUD" has no id "nope" """
        },
        {
            """{ "name": "B", "id": "b" }, { "name": "A", "components": [ { "type": "Probe", "Target": "#b/inner" } ] }""",
            """scenes/S.json: entity "A", component Probe, field "Target": dangling reference "#b/inner": "#b" is not a template instance"""
        },
        {
            """{ "use": "templates/HUD", "id": "hud", "overrides": [ { "path": "Pause/Continuar", "component": "Button", "fields": {} } ] }""",
            """scenes/S.json: entity "HUD" (#hud), field "overrides": override path "Pause/Continuar": template "templates/HUD" has no such entity"""
        },
        {
            """{ "use": "templates/HUD", "id": "hud", "overrides": [ { "path": "Pause/Continue", "component": "Marker", "fields": {} } ] }""",
            """scenes/S.json: entity "HUD/Pause/Continue" (#hud), component Marker: the entity has no Marker in template "templates/HUD" to override"""
        },
        {
            """{ "use": "templates/HUD", "id": "hud", "overrides": [ { "path": "Pause/Continue", "component": "Button", "fields": { "Target": "#nobody" } } ] }""",
            """scenes/S.json: entity "HUD/Pause/Continue" (#hud), component Button, field "Target": dangling reference "#nobody": no entity has id "nobody" """
        },
        {
            """{ "use": "templates/HUD", "name": "Hud", "components": [] }""",
            """scenes/S.json: entity "Hud", field "components": a template instance has no "components" of its own; change its fields with "overrides" """
        },
        // Overrides of an entity's own values.
        {
            """{ "use": "templates/HUD", "id": "hud", "overrides": [ { "path": "Pause", "position": [1] } ] }""",
            """scenes/S.json: entity "HUD/Pause" (#hud), field "position": expected a pair [x, y], got [1]"""
        },
        {
            """{ "use": "templates/HUD", "id": "hud", "overrides": [ { "path": "Pause/Continue", "active": "yes" } ] }""",
            """scenes/S.json: entity "HUD/Pause/Continue" (#hud), field "active": expected true or false, got "yes" """
        },
        {
            """{ "use": "templates/HUD", "id": "hud", "overrides": [ { "path": "", "scale": [1, 2, 3] } ] }""",
            """scenes/S.json: entity "HUD" (#hud), field "scale": expected a pair [x, y], got [1, 2, 3]"""
        },
        {
            """{ "use": "templates/HUD", "id": "hud", "overrides": [ { "path": "", "rotation": "left" } ] }""",
            """scenes/S.json: entity "HUD" (#hud), field "rotation": expected a number of degrees, got "left" """
        },
        {
            """{ "use": "templates/HUD", "id": "hud", "overrides": [ { "path": "Pause", "layer": "Sky" } ] }""",
            """scenes/S.json: entity "HUD/Pause" (#hud), field "layer": unknown layer "Sky" """
        },
        {
            """{ "use": "templates/HUD", "id": "hud", "overrides": [ { "path": "Pause", "positon": [1, 2] } ] }""",
            """scenes/S.json: entity "HUD" (#hud): unknown key "positon" in an override"""
        },
        {
            """{ "use": "templates/HUD", "id": "hud", "overrides": [ { "path": "Pause/Continue", "fields": { "Operation": "Seguir" } } ] }""",
            """scenes/S.json: entity "HUD/Pause/Continue" (#hud), field "fields": an override's "fields" need the "component" they belong to"""
        },
        // Arguments of a template with parameters.
        {
            """{ "use": "templates/Gauge", "id": "g", "arguments": { "count": 1, "rate": 1, "on": true } }""",
            """scenes/S.json: entity "Gauge" (#g), field "arguments": missing argument "mood" (a string) of template "templates/Gauge" """
        },
        {
            """{ "use": "templates/Gauge", "id": "g", "arguments": { "count": 1, "rate": 1, "on": true, "mood": "Calm", "cuont": 2 } }""",
            """scenes/S.json: entity "Gauge" (#g), field "arguments.cuont": template "templates/Gauge" has no parameter "cuont" (it has "count", "rate", "on", "mood")"""
        },
        {
            """{ "use": "templates/HUD", "id": "hud", "arguments": { "count": 1 } }""",
            """scenes/S.json: entity "HUD" (#hud), field "arguments.count": template "templates/HUD" has no parameter "count" (it has none)"""
        },
        {
            """{ "use": "templates/Gauge", "id": "g", "arguments": { "count": 1.5, "rate": 1, "on": true, "mood": "Calm" } }""",
            """scenes/S.json: entity "Gauge" (#g), field "arguments.count": expected a whole number, got 1.5"""
        },
        {
            """{ "use": "templates/Gauge", "id": "g", "arguments": { "count": 1, "rate": 1, "on": "yes", "mood": "Calm" } }""",
            """scenes/S.json: entity "Gauge" (#g), field "arguments.on": expected true or false, got "yes" """
        },
        {
            """{ "use": "templates/Gauge", "id": "g", "arguments": { "count": 1, "count": 2, "rate": 1, "on": true, "mood": "Calm" } }""",
            """scenes/S.json: entity "Gauge" (#g), field "arguments.count": the argument is given twice"""
        },
        {
            """{ "use": "templates/Gauge", "id": "g", "arguments": [1, 1, true, "Calm"] }""",
            """scenes/S.json: entity "Gauge" (#g), field "arguments": expected an object of arguments { "name": value }, got [1, 1, true, "Calm"]"""
        },
        {
            // A string is checked against the choices of each field it sets.
            """{ "use": "templates/Gauge", "id": "g", "arguments": { "count": 1, "rate": 1, "on": true, "mood": "Sad" } }""",
            """scenes/S.json: entity "Gauge" (#g), component Probe, field "Mood": expected one of Calm, Angry, got "Sad" """
        },
        {
            """{ "name": "A", "components": [ { "type": "Probe", "Count": { "parameter": "count" } } ] }""",
            """scenes/S.json: entity "A", component Probe, field "Count": parameter "count": only a template has parameters"""
        },
        {
            """{ "name": "Gun", "components": [ { "type": "Probe", "Shot": "templates/Gauge" } ] }""",
            """scenes/S.json: entity "Gun", component Probe, field "Shot": template "templates/Gauge" has parameters (count, rate, on, mood): place it with "use" and give them in "arguments"; it cannot be spawned"""
        },
    };

    /// <summary>
    /// A place is built from the outside in: file, entity path from the root, id in brackets if
    /// there is one, component, field. Player with id "hero" under Root becomes "Root/Player"
    /// (#hero), and the second entry of a list becomes "Points[1]". Inside a template instance the
    /// id shown is the instance's: the overridden button is "HUD/Pause/Continue" (#hud), not
    /// #pauseButton.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenEntities))]
    public void EachProblemIsNamedWithItsPlace(string entities, string expected)
    {
        using SceneFolder folder = WithTemplates();
        // The row is the inside of the entity list, so it may hold several entities separated by
        // commas, as the rows about references and duplicate ids do.
        folder.Scene("S", entities);
        // Compares with whole lines of the result, not with parts of them, so a message with an
        // extra hint at its end would not match. Further errors for the same row are allowed. The
        // trailing space that keeps a closing quote apart from the raw string's own quotes is
        // trimmed first.
        Assert.Contains(expected.TrimEnd(), folder.Errors("S"));
    }

    /// <summary>
    /// An argument with a wrong value still counts as given. If it were dropped before the check
    /// for missing arguments, one slip would give two errors, and the second would mislead.
    /// </summary>
    [Fact]
    public void AMistypedArgumentIsNamedOnceAndNotAlsoMissing()
    {
        using SceneFolder folder = WithTemplates();
        folder.Scene("S", """{ "use": "templates/Gauge", "id": "g", "arguments": { "count": "three", "rate": 1, "on": true, "mood": "Calm" } }""");
        // Equal on the whole array is the point here: Contains would still pass if a line about a
        // missing "count" came along.
        Assert.Equal(new[] { """scenes/S.json: entity "Gauge" (#g), field "arguments.count": expected a whole number, got "three" """.TrimEnd() },
            folder.Errors("S"));
    }

    /// <summary>Templates declaring or using parameters wrongly (parameters, then the root entity), and one line
    /// their file must report.</summary>
    public static TheoryData<string, string, string> BrokenParameterTemplates => new()
    {
        {
            """ "n": "integer" """,
            """{ "name": "T", "components": [ { "type": "Probe", "Count": { "parameter": "n" } } ] }""",
            """scenes/templates/T.json: field "parameters": parameter "n": expected a type, "int", "float", "bool" or "string", got "integer" """
        },
        {
            """ "my n": "int" """,
            """{ "name": "T" }""",
            """scenes/templates/T.json: field "parameters": a parameter's name is a word without spaces, "/" or "#", got "my n" """
        },
        {
            """ "n": "int", "n": "float" """,
            """{ "name": "T" }""",
            """scenes/templates/T.json: field "parameters": parameter "n" is declared twice"""
        },
        {
            """ "n": "int" """,
            """{ "name": "T", "components": [ { "type": "Probe", "Count": { "parameter": "m" } } ] }""",
            """scenes/templates/T.json: entity "T", component Probe, field "Count": unknown parameter "m" (it has "n")"""
        },
        {
            """ "on": "bool" """,
            """{ "name": "T", "components": [ { "type": "Probe", "Count": { "parameter": "on" } } ] }""",
            """scenes/templates/T.json: entity "T", component Probe, field "Count": parameter "on" is a bool, but the field takes a whole number"""
        },
        {
            """ "rate": "float" """,
            """{ "name": "T", "components": [ { "type": "Probe", "Count": { "parameter": "rate" } } ] }""",
            """scenes/templates/T.json: entity "T", component Probe, field "Count": parameter "rate" is a float, but the field takes a whole number"""
        },
        {
            """ "n": "int" """,
            """{ "name": "T", "components": [ { "type": "Probe", "Count": { "parameter": "n", "default": 1 } } ] }""",
            """scenes/templates/T.json: entity "T", component Probe, field "Count": unknown key "default" in a parameter use"""
        },
        {
            """ "n": "int" """,
            """{ "name": "T", "components": [ { "type": "Probe", "Count": { "parameter": 3 } } ] }""",
            """scenes/templates/T.json: entity "T", component Probe, field "Count": a parameter use names its parameter, { "parameter": "name" }, got { "parameter": 3 }"""
        },
        {
            // Passed on to an instance inside: the outer parameter must fit the inner one.
            """ "on": "bool" """,
            """{ "name": "T", "children": [ { "use": "templates/Gauge", "id": "g", "arguments": { "count": { "parameter": "on" }, "rate": 1, "on": true, "mood": "Calm" } } ] }""",
            """scenes/templates/T.json: entity "T/Gauge" (#g), field "arguments.count": the argument is an int, but parameter "on" is a bool"""
        },
    };

    /// <summary>
    /// The parameters are passed as the inside of their JSON object and not as a dictionary, so a
    /// row can declare "n" twice. Types are compared at the declaration, with no argument value
    /// needed: a float parameter on the whole-number field Count is refused even though no scene
    /// has used the template yet.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenParameterTemplates))]
    public void ParameterProblemsAreNamedInTheTemplatesFile(string parameters, string entity, string expected)
    {
        using SceneFolder folder = WithTemplates();
        // The last row places templates/Gauge inside T, which is why this test also needs the
        // folder with the ready-made templates.
        folder.Template("templates/T", parameters, entity);
        // No scene uses T, so the template is validated directly. The expected lines therefore
        // name scenes/templates/T.json and not a scene's file.
        Assert.Contains(expected.TrimEnd(), folder.Source.ValidateTemplate("templates/T").Select(e => e.ToString()));
    }

    /// <summary>Whole files: a scene file's text and one line its validation must report.</summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        {
            "{ \"scene\": \"S\",\n  \"entities\": [ { \"name\" \"A\" } ] }",
            "scenes/S.json: not valid JSON (line 2, position 26): '\"' is invalid after a property name. Expected a ':'"
        },
        {
            """{ "scene": "T", "entities": [] }""",
            """scenes/S.json: scene name "T" does not match the file name "S" """
        },
        {
            """{ "entities": [] }""",
            """scenes/S.json: missing "scene" (the scene's name)"""
        },
        {
            """{ "scene": "S", "entities": {} }""",
            """scenes/S.json: "entities" must be a list, got {}"""
        },
        {
            """{ "scene": "S", "entities": [ 3 ] }""",
            """scenes/S.json: expected an entity object, got 3"""
        },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void FileLevelProblemsNameTheFile(string text, string expected)
    {
        using var folder = new SceneFolder();
        // Write stores the text as given, whereas Scene would put a correct frame around it and
        // hide the fault. The file name matters as well, since the "scene" value is compared with
        // it.
        folder.Write("S.json", text);
        Assert.Contains(expected.TrimEnd(), folder.Errors("S"));
    }

    /// <summary>
    /// Validation goes on after an error, so that an author sees all the problems of a file at
    /// once, and the engine reports the same lines in the same order.
    /// </summary>
    [Fact]
    public void EveryErrorOfAFileIsReportedAndBuildJoinsThem()
    {
        using var folder = new SceneFolder();
        folder.Scene("S", """
            { "name": "A", "layer": "Sky", "components": [ { "type": "Nope" }, { "type": "Probe", "Speed": "x", "Target": "#ghost" } ] },
            { "name": "B", "components": [ { "type": "Wired" } ] }
            """);
        string[] errors = folder.Errors("S");
        // Four come from A: the layer "Sky", the type "Nope", the text in Speed and the reference
        // "#ghost". The fifth is B's Wired, whose required Door is not set. An unknown layer or
        // component thus does not keep the rest of the entity from being checked.
        Assert.Equal(5, errors.Length);

        folder.Engine.LoadScene("S");
        // The outcome is looked at after one frame has run, not straight after LoadScene.
        folder.Engine.RunFrame(1 / 60f);
        // Also ties the two ways in together: validating the file and trying to run it must give
        // the same text, joined by line breaks.
        Assert.Equal(string.Join("\n", errors), folder.Engine.LastSceneError);
        Assert.Empty(folder.Engine.ActiveScene.Roots);          // nothing of the broken scene was built
    }

    /// <summary>
    /// Covers the case where the fallback fails as well. The engine must be left with no scene,
    /// keep the reasons for both failures apart, and still be able to load a good scene afterwards.
    /// </summary>
    [Fact]
    public void WhenTheMenuCannotBeBuiltEitherNoSceneRunsAndTheEngineSaysWhy()
    {
        using var folder = new SceneFolder();
        // Menu and S are broken in different ways, an unknown component and a required field left
        // unset, so their error texts differ and the assertions can tell which one ended up where.
        folder.Scene("Menu", """{ "name": "A", "components": [ { "type": "Nope" } ] }""");
        folder.Scene("S", """{ "name": "B", "components": [ { "type": "Wired" } ] }""");
        folder.Scene("Good", """{ "name": "C" }""");

        folder.Engine.LoadScene("S");
        folder.Engine.RunFrame(1 / 60f);

        // With nothing to run there is still an active scene object. Its empty name marks the
        // state, so code reading ActiveScene.Name gets a text and not an exception.
        Assert.Equal("", folder.Engine.ActiveScene.Name);
        // The menu's failure must not overwrite the error of the scene that was asked for: S stays
        // in LastSceneError, and the menu's lines go to NoSceneError.
        Assert.Equal(string.Join("\n", folder.Errors("S")), folder.Engine.LastSceneError);
        Assert.Equal(string.Join("\n", folder.Errors("Menu")), folder.Engine.NoSceneError);
        // The log holds each problem as an entry of its own at Error level, not the joined text
        // that the two properties carry.
        foreach (string error in folder.Errors("S").Concat(folder.Errors("Menu")))
            Assert.Contains(folder.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text == error);

        // Having no scene is not a dead end: the same engine takes the next request without being
        // rebuilt.
        folder.Engine.LoadScene("Good");
        folder.Engine.RunFrame(1 / 60f);
        Assert.Equal("Good", folder.Engine.ActiveScene.Name);
        // The message must go away once a scene runs, since null is how the engine says that there
        // is no such problem.
        Assert.Null(folder.Engine.NoSceneError);
    }

    /// <summary>
    /// The template's fault is described once, in the template's file. Each place that uses it gets
    /// only a short line saying that the template has errors, so a template used many times does
    /// not repeat its details.
    /// </summary>
    [Fact]
    public void ABrokenTemplateIsReportedInItsOwnFileAndWhereItIsUsed()
    {
        using var folder = new SceneFolder();
        // Speed takes a number, so true is a type error. The template gives its name, "Bad", to
        // instances that set none, which is why both instances below appear under that name and
        // only their ids tell them apart.
        folder.Template("templates/Bad", """{ "name": "Bad", "components": [ { "type": "Probe", "Speed": true } ] }""");
        // Uses the template in both possible ways: placed twice as an instance with "use", and
        // named once in the field Shot. The second way reports the component and the field instead
        // of "use".
        folder.Scene("S", """
            { "use": "templates/Bad", "id": "one" },
            { "use": "templates/Bad", "id": "two" },
            { "name": "Gun", "components": [ { "type": "Probe", "Shot": "templates/Bad" } ] }
            """);
        // Compares the full list, so order counts: the cause in the template's file comes first,
        // then the uses in the order in which the scene writes them.
        Assert.Equal(new[]
        {
            """scenes/templates/Bad.json: entity "Bad", component Probe, field "Speed": expected a number, got true""",
            """scenes/S.json: entity "Bad" (#one), field "use": template "templates/Bad" has errors""",
            """scenes/S.json: entity "Bad" (#two), field "use": template "templates/Bad" has errors""",
            """scenes/S.json: entity "Gun", component Probe, field "Shot": template "templates/Bad" has errors""",
        }, folder.Errors("S"));
    }

    /// <summary>
    /// Expanding such a template would never come to an end, so the loop has to be noticed while
    /// the template is read.
    /// </summary>
    [Fact]
    public void ATemplateUsedInsideItselfIsRefused()
    {
        using var folder = new SceneFolder();
        // The inner instance has a name of its own, so that the error can point to "Loop/Inner",
        // the place where the circle closes, and not just to the template.
        folder.Template("templates/Loop", """{ "name": "Loop", "children": [ { "use": "templates/Loop", "name": "Inner" } ] }""");
        folder.Scene("S", """{ "use": "templates/Loop" }""");
        // The line belongs to the template's file although the scene was the one validated.
        // Contains leaves room for a further line about the scene that uses it.
        Assert.Contains("""scenes/templates/Loop.json: entity "Loop/Inner", field "use": template "templates/Loop" is used inside itself""",
            folder.Errors("S"));
    }

    /// <summary>
    /// A scene that does not exist comes back as an ordinary error line, not as an exception, and
    /// the line names the file that would have held it.
    /// </summary>
    [Fact]
    public void AMissingSceneIsNamed()
    {
        using var folder = new SceneFolder();
        Assert.Equal(new[] { """scenes/Nivel 99.json: no scene named "Nivel 99" """.TrimEnd() }, folder.Errors("Nivel 99"));
    }

    /// <summary>
    /// Validating by scene would miss a template that no scene uses, so ValidateAll has to go
    /// through the templates as well.
    /// </summary>
    [Fact]
    public void ValidateAllCoversScenesAndUnusedTemplates()
    {
        using var folder = new SceneFolder();
        folder.Scene("Good", """{ "name": "A" }""");
        folder.Scene("Bad", """{ "name": "A", "layer": "Sky" }""");
        folder.Template("templates/Unused", """{ "name": "U", "components": [ { "type": "Nope" } ] }""");
        // This is a root JSON file that is not a scene. If it were validated as one, its list
        // would add an error of its own and the comparison below would fail.
        folder.Write("layers.json", """["Default"]""");
        // The exact list shows three things: Good adds nothing, scenes come before templates, and
        // the layer table is left out.
        Assert.Equal(new[]
        {
            """scenes/Bad.json: entity "A", field "layer": unknown layer "Sky" """.TrimEnd(),
            """scenes/templates/Unused.json: entity "U": unknown component type "Nope" """.TrimEnd(),
        }, folder.Source.ValidateAll().Select(e => e.ToString()));
    }
}
