/*
 * Checks that values written in scene JSON arrive in the members of components and entities. Each
 * test writes a scene into a temporary SceneFolder, loads it, and inspects the objects under
 * Roots. The cases go from single values through lists and curves to references between entities,
 * and the last test asks the registry which members can be bound at all.
 */
using System.Numerics;
using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Scenes;

namespace Sendero.Tests.Scenes;

public class FieldBindingTests
{
    /// <summary>
    /// Each row holds a member of Probe, the raw JSON for it, and the value expected. Strings carry
    /// their own quotes, because the text is pasted into the scene as it stands.
    /// </summary>
    public static TheoryData<string, string, object?> PlainValues => new()
    {
        { "Count", "7", 7 },
        { "Count", "-2", -2 },
        { "Speed", "1.5", 1.5f },
        { "Speed", "2", 2f },
        { "Precise", "0.1", 0.1 },
        { "Flag", "true", true },
        { "Label", "\"Nivel 3\"", "Nivel 3" },
        { "Label", "null", null },
        { "Mood", "\"Angry\"", Mood.Angry },
        { "Maybe", "null", null },
        { "Maybe", "4", 4 },
        { "Offset", "[1.5, -2]", new Vector2(1.5f, -2f) },
        { "Tint", "\"#ff000080\"", new Rgba(1, 0, 0, 128 / 255f) },
        { "Tint", "\"#00ff00\"", new Rgba(0, 1, 0, 1) },
        { "Tint", "[0.25, 0.5, 0.75, 1]", new Rgba(0.25f, 0.5f, 0.75f, 1) },
        { "Mask", "[\"Ground\", \"Pins\"]", (1 << 3) | (1 << 9) },
        { "Mask", "[]", 0 },
        { "Mask", "12", 12 },
        { "Power", "3.25", 3.25f },
        { "Enabled", "false", false },
        { "Sprite", "\"hero\"", "hero" },
    };

    [Theory]
    [MemberData(nameof(PlainValues))]
    public void EachValueKindLandsInItsMember(string field, string json, object? expected)
    {
        using var folder = new SceneFolder();
        // With two dollar signs only doubled braces are filled in; single ones are plain JSON.
        folder.Scene("S", $$"""{ "name": "A", "components": [ { "type": "Probe", "{{field}}": {{json}} } ] }""");
        Probe probe = folder.Load("S").Roots[0].GetComponent<Probe>()!;
        // Power and Enabled are properties, which GetField does not find, so they are read
        // directly.
        object? actual = field switch
        {
            "Power" => probe.Power,
            "Enabled" => probe.Enabled,
            _ => typeof(Probe).GetField(field)!.GetValue(probe),
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void ListsArraysAndCurvesAreBuilt()
    {
        using var folder = new SceneFolder();
        folder.Scene("S", """
            { "name": "A", "components": [ { "type": "Probe",
                "Steps": [1, 2.5, 4],
                "Points": [[0, 1], [2, 3]],
                "Ramp": { "keys": [[1, 10], [0, 0]] } } ] }
            """);
        Probe probe = folder.Load("S").Roots[0].GetComponent<Probe>()!;
        Assert.Equal(new[] { 1f, 2.5f, 4f }, probe.Steps);
        Assert.Equal(new[] { new Vector2(0, 1), new Vector2(2, 3) }, probe.Points);
        // The keys were given with time 1 before time 0; the curve holds them sorted by time.
        Assert.Equal(new[] { new CurveKey(0, 0), new CurveKey(1, 10) }, probe.Ramp!.Keys);
        // Halfway between the keys (0, 0) and (1, 10).
        Assert.Equal(5f, probe.Ramp.Evaluate(0.5f));
    }

    [Fact]
    public void EntityAndComponentReferencesResolveIncludingForwardOnes()
    {
        using var folder = new SceneFolder();
        folder.Scene("S", """
            { "name": "Player", "id": "hero", "components": [ { "type": "Probe",
                "Target": "#door", "Friend": "#door", "Friends": ["#door", "#self"], "Marks": ["#hero", "#door"] },
                { "type": "Marker", "Note": "mine" } ] ,
              "children": [ { "name": "Self", "id": "self", "components": [ { "type": "Marker" } ] } ] },
            { "name": "Door", "id": "door", "components": [ { "type": "Marker", "Note": "door" }, { "type": "Marker", "Note": "second" } ] }
            """);
        Scene scene = folder.Load("S");
        Entity player = scene.Roots[0], door = scene.Roots[1];
        Probe probe = player.GetComponent<Probe>()!;
        Assert.Same(door, probe.Target);
        Assert.Equal("door", probe.Friend!.Note);          // the first Marker of the entity
        Assert.Same(player.Children[0].GetComponent<Marker>(), probe.Friends[1]);
        Assert.Equal(new[] { player, door }, probe.Marks);
    }

    [Fact]
    public void ComponentReferencesMatchSubclasses()
    {
        using var folder = new SceneFolder();
        folder.Scene("S", """
            { "name": "A", "components": [ { "type": "ShapeUser", "Shape": "#b" } ] },
            { "name": "B", "id": "b", "components": [ { "type": "Marker" }, { "type": "RoundShape" } ] }
            """);
        Scene scene = folder.Load("S");
        Assert.IsType<RoundShape>(scene.Roots[0].GetComponent<ShapeUser>()!.Shape);
    }

    [Fact]
    public void EntityValuesAreApplied()
    {
        using var folder = new SceneFolder();
        folder.Scene("S", """
            { "name": "Root", "tag": "Ground", "layer": "Pins", "position": [1, 2], "rotation": 90, "scale": [2, 3],
              "children": [ { "name": "Off", "active": false, "layer": 8, "position": [1, 0] } ] }
            """);
        Scene scene = folder.Load("S");
        Entity root = scene.Roots[0], off = root.Children[0];
        // The layer name "Pins" resolves to 9, the same number that the mask rows use as its bit;
        // the child gives its layer as a number.
        Assert.Equal(("Root", "Ground", 9), (root.Name, root.Tag, root.Layer));
        Assert.Equal(new Vector2(1, 2), root.LocalPosition);
        Assert.Equal(90f, root.LocalRotation);
        Assert.Equal(new Vector2(2, 3), root.LocalScale);
        Assert.Equal(8, off.Layer);
        Assert.False(off.ActiveSelf);
        // ActiveSelf is the entity's own switch, while ActiveInHierarchy also depends on its
        // parents; the active root shows that a child does not affect its parent.
        Assert.False(off.ActiveInHierarchy);
        Assert.True(root.ActiveInHierarchy);
        // Position is local to the parent: rotated 90 degrees and scaled by 2 on x.
        Assert.True(Vector2.DistanceSquared(new Vector2(1, 4), off.Position) < 1e-8f);
    }

    [Fact]
    public void QualifiedAndPlainNamesBothWork()
    {
        using var folder = new SceneFolder();
        folder.Scene("S", """
            { "name": "A", "components": [ { "type": "Vandrel.Vandrel_Gauge", "Rate": 3 }, { "type": "Button", "Operation": "Go", "Argument": 2 } ] }
            """);
        Entity a = folder.Load("S").Roots[0];
        Assert.Equal(3, a.GetComponent<Vandrel.Vandrel_Gauge>()!.Rate);
        var button = a.GetComponent<Sendero.Platform.UI.Button>()!;
        // The cast gives both tuples the same type, since Argument is nullable.
        Assert.Equal(("Go", (int?)2), (button.Operation, button.Argument));
    }

    [Fact]
    public void MembersDataCannotSetAreNotBound()
    {
        Assert.True(SceneFolder.Registry.TryGet("Probe", out ComponentType probe));
        // TryGetField covers properties too, provided that their setter is public; a private
        // setter or a readonly field keeps a member out.
        Assert.True(probe.TryGetField("Power", out _));
        Assert.False(probe.TryGetField("ReadOnlyPower", out _));
        Assert.False(probe.TryGetField("Fixed", out _));
        Assert.False(probe.TryGetField("Entity", out _));   // the owner link has no public setter
    }
}
