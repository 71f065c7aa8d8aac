/*
 * Pins down how operation names in scene data are matched against the behaviours of the entity
 * they are sent to. Each row of Scenes is put beside a Gate and a Wall in a fresh SceneFolder, and
 * scene "S" must then load or report the given line. Another test writes a misspelt name into a
 * copy of a real level and validates it against the repository's own content. The last one hands
 * wrongly declared component types to ComponentRegistry, which must throw while it is being
 * constructed, before there is a scene at all.
 */
using Sendero.Game.Shell;
using Sendero.Platform;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Tests.Scenes.BadOperations;

namespace Sendero.Tests.Scenes;

/// <summary>Operations named in scene data (buttons, message sequences, clip events) are checked at load
/// against the behaviours on the entity they go to.</summary>
public class OperationNameTests
{
    // A panel whose button leaves its target for the scene to set, and one that points inside itself.
    private const string Panel = """
        { "name": "Panel", "children": [
            { "name": "OK", "components": [ { "type": "Button", "Operation": "Open" } ] },
            { "name": "Inner", "id": "inner", "components": [ { "type": "Door" } ] },
            { "name": "Close", "components": [ { "type": "Button", "Target": "#inner", "Operation": "Close" } ] } ] }
        """;

    /// <summary>
    /// The rows reach this entity through its id, "#gate", while the messages call it by its name,
    /// "Gate". Its Door answers "Open" and "Close", with that exact letter case.
    /// </summary>
    private const string Gate = """{ "name": "Gate", "id": "gate", "components": [ { "type": "Door" } ] }""";
    /// <summary>
    /// Marker is a component but not a behaviour, so even "Open" fails here, and the message says
    /// that there is nothing to answer it instead of suggesting a name.
    /// </summary>
    private const string Wall = """{ "name": "Wall", "id": "wall", "components": [ { "type": "Marker" } ] }""";

    /// <summary>Entities of scene "S" besides a Gate (with a Door) and a Wall (no behaviour), and the line its
    /// validation must report; null when the scene must load.</summary>
    public static TheoryData<string, string?> Scenes => new()
    {
        // Buttons.
        {
            """{ "name": "OK", "components": [ { "type": "Button", "Target": "#gate", "Operation": "Open", "Argument": 2 } ] }""",
            null
        },
        {
            """{ "name": "OK", "id": "ok", "components": [ { "type": "Button", "Target": "#gate", "Operation": "Opne" } ] }""",
            """scenes/S.json: entity "OK" (#ok), component Button, field "Operation": no behaviour on "Gate" answers "Opne" (did you mean "Open"?)"""
        },
        {
            """{ "name": "OK", "components": [ { "type": "Button", "Target": "#gate", "Operation": "close" } ] }""",
            """scenes/S.json: entity "OK", component Button, field "Operation": no behaviour on "Gate" answers "close" (did you mean "Close"?)"""
        },
        {
            """{ "name": "OK", "components": [ { "type": "Button", "Target": "#gate", "Operation": "Shut" } ] }""",
            """scenes/S.json: entity "OK", component Button, field "Operation": no behaviour on "Gate" answers "Shut" """
        },
        {
            """{ "name": "OK", "components": [ { "type": "Button", "Target": "#wall", "Operation": "Open" } ] }""",
            """scenes/S.json: entity "OK", component Button, field "Operation": "Wall" has no behaviour to answer "Open" """
        },
        // Hooks and property setters are methods, but not operations a scene may call.
        {
            """{ "name": "OK", "components": [ { "type": "Button", "Target": "#gate", "Operation": "OnFrame" } ] }""",
            """scenes/S.json: entity "OK", component Button, field "Operation": no behaviour on "Gate" answers "OnFrame" """
        },
        {
            """{ "name": "OK", "components": [ { "type": "Button", "Target": "#gate", "Operation": "set_Speed" } ] }""",
            """scenes/S.json: entity "OK", component Button, field "Operation": no behaviour on "Gate" answers "set_Speed" """
        },
        // No target yet: nothing to check against.
        {
            """{ "name": "OK", "components": [ { "type": "Button", "Operation": "Opne" } ] }""",
            null
        },
        // Message sequences: each name against the target of the same index.
        {
            """{ "name": "Seq", "components": [ { "type": "MessageSequence", "Targets": ["#gate", "#gate"], "Operations": ["Open", "Close"] } ] }""",
            null
        },
        {
            """{ "name": "Seq", "components": [ { "type": "MessageSequence", "Targets": ["#gate", "#wall"], "Operations": ["Open", "Open"] } ] }""",
            """scenes/S.json: entity "Seq", component MessageSequence, field "Operations[1]": "Wall" has no behaviour to answer "Open" """
        },
        {
            """{ "name": "Seq", "components": [ { "type": "MessageSequence", "Targets": ["#gate", "#gate"], "Operations": ["Open", "Clsoe"] } ] }""",
            """scenes/S.json: entity "Seq", component MessageSequence, field "Operations[1]": no behaviour on "Gate" answers "Clsoe" (did you mean "Close"?)"""
        },
        // Clip events go to the entity carrying the machine, from every clip it can play.
        {
            """{ "name": "Swinging", "components": [ { "type": "AnimationStateMachine", "Controller": "DoorSwing" }, { "type": "Door" } ] }""",
            null
        },
        {
            """{ "name": "Slamming", "id": "slam", "components": [ { "type": "AnimationStateMachine", "Controller": "DoorSlam" }, { "type": "Door" } ] }""",
            """scenes/S.json: entity "Slamming" (#slam), component AnimationStateMachine, field "Controller": clip "Slam" of machine "DoorSlam" calls "Opne", which no behaviour on this entity answers (did you mean "Open"?)"""
        },
        {
            """{ "name": "Bare", "components": [ { "type": "AnimationStateMachine", "Controller": "DoorSwing" } ] }""",
            """scenes/S.json: entity "Bare", component AnimationStateMachine, field "Controller": clip "Swing" of machine "DoorSwing" calls "Open", but this entity has no behaviour to answer it"""
        },
        // A template's target set by the scene is checked against that target, in the scene's file.
        {
            """{ "use": "templates/Panel", "id": "panel", "overrides": [ { "path": "OK", "component": "Button", "fields": { "Target": "#gate" } } ] }""",
            null
        },
        {
            """{ "use": "templates/Panel", "id": "panel", "overrides": [ { "path": "OK", "component": "Button", "fields": { "Target": "#wall" } } ] }""",
            """scenes/S.json: entity "Panel/OK", component Button, field "Operation": "Wall" has no behaviour to answer "Open" """
        },
        {
            """{ "use": "templates/Panel", "id": "panel", "overrides": [ { "path": "Close", "component": "Button", "fields": { "Operation": "Clos" } } ] }""",
            """scenes/S.json: entity "Panel/Close", component Button, field "Operation": no behaviour on "Panel/Inner" answers "Clos" (did you mean "Close"?)"""
        },
        // A template's own target is checked in the template's file.
        {
            """{ "use": "templates/BadPanel" }""",
            """scenes/templates/BadPanel.json: entity "Panel/Close", component Button, field "Operation": no behaviour on "Panel/Inner" answers "Closed" (did you mean "Close"?)"""
        },
    };

    /// <summary>
    /// Which message comes out depends on the target. If it has a behaviour that lacks the name,
    /// the line says "no behaviour on" and adds the nearest operation when one is close enough:
    /// "Opne" brings up "Open", but "Shut" brings up nothing. If it has no behaviour, the line says
    /// so and gives no hint.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void EachNamedOperationIsCheckedAgainstItsTarget(string entities, string? expected)
    {
        using var folder = new SceneFolder();
        folder.Template("templates/Panel", Panel);
        // Changes the button's operation and leaves the entity's name alone: the name "Close" is
        // followed by a comma, so only the "Close" that ends the component list matches the search
        // text. The rows that must load also show that this broken template does no harm to a
        // scene that does not use it.
        folder.Template("templates/BadPanel", Panel.Replace("\"Close\" } ]", "\"Closed\" } ]"));
        // The row comes last in the entity list, after Gate and Wall, so its references "#gate"
        // and "#wall" point at entities written earlier in the same scene.
        folder.Scene("S", $"{Gate}, {Wall}, {entities}");
        // A raw string literal cannot end in a quote right before its closing quotes, so such rows
        // carry a trailing space. TrimEnd takes it off before the comparison, which is against
        // whole lines.
        if (expected is null)
        {
            // An empty error list is not enough: the scene must also get through Load without an
            // exception.
            Assert.Empty(folder.Errors("S"));
            folder.Load("S");
        }
        else Assert.Contains(expected.TrimEnd(), folder.Errors("S"));
    }

    [Fact]
    public void AMisspeltEndPanelButtonInACopyOfTheFirstLevelIsRefused()
    {
        // The end panel's button is the shell's; a level that rewires it with a typo must not load.
        using var scratch = new ScratchScenes("operation-names");
        // Works on the text of the real level, so a change to that file can break this test
        // without any change in code.
        string level = File.ReadAllText(Path.Combine(RepositoryScenesTests.ScenesFolder(), "Nivel 1.json"));
        const string flagOverride = "{ \"path\": \"Flag\", \"position\": [1.5, -4] },";
        // Replace returns the text unchanged when it finds nothing. Without this check, a
        // reformatted level would leave the copy without its typo, and the failure would show up
        // only at the final assertion.
        Assert.Contains(flagOverride, level);
        // The new override goes right behind the flag's, inside the same list. Both end in a
        // comma, so the entries that follow still parse.
        scratch.Write("Nivel 1", level.Replace(flagOverride, flagOverride + """
             { "path": "HUD/PantallaFinal/Card/MenuButton", "component": "Button", "fields": { "Operation": "BotonTerminoCambiarAlMenuX" } },
            """));
        // Art, animations and the rest come from the shared repository content, while the scene
        // files are looked up in the scratch folder. The assembly of GameManagerScript is passed
        // in for the game's own component types.
        JsonSceneSource source = RepositoryScenesTests.Content.Value.CreateSceneSource(scratch.Root, new Log(), typeof(GameManagerScript).Assembly);

        // Single demands exactly one error, so the rest of the copied level must validate. The
        // override's path starts below the instance, at "HUD", whereas the message starts at the
        // instance itself, "LevelShell/HUD".
        Assert.Equal(
            """scenes/Nivel 1.json: entity "LevelShell/HUD/PantallaFinal/Card/MenuButton", component Button, field "Operation": no behaviour on "LevelShell/Flag" answers "BotonTerminoCambiarAlMenuX" (did you mean "BotonTerminoCambiarAlMenu"?)""",
            Assert.Single(source.Validate("Nivel 1")).ToString());
    }

    [Theory]
    [InlineData(typeof(TargetMissing), "[Operation(\"Nobody\")] names no settable member of TargetMissing")]
    [InlineData(typeof(NumberOperation), "is on a member of type Int32; it belongs on a text or a list of texts")]
    [InlineData(typeof(ListToOneTarget), "the target of a list of texts is a list of entities or components")]
    [InlineData(typeof(TextTarget), "the target of a text is an entity or a component")]
    public void AWrongDeclarationFailsTheRegistry(Type type, string expected)
    {
        // The predicate accepts just the type under test, so the other deliberately wrong
        // declarations in the same assembly do not get in the way.
        var e = Assert.Throws<InvalidOperationException>(() =>
            new ComponentRegistry(new[] { typeof(Engine).Assembly, type.Assembly }, t => t == type));
        // The dot after the full type name makes sure that the message goes on to a member of the
        // type and does not stop at the type.
        Assert.Contains(type.FullName + ".", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
