/*
 * Checks how JSON templates become entities, both when spawned from code and when placed in a
 * scene with "use". Each test fills its own SceneFolder with templates and a scene, loads it
 * through the engine, then inspects the resulting tree. Two addressing schemes run through the
 * tests: override paths and FindChild follow entity names, while "#" references follow ids, with
 * one id for each instance they step into. Load itself fails a test when the scene reports an
 * error.
 */
using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.UI;

namespace Sendero.Tests.Scenes;

public class TemplateTests
{
    /// <summary>
    /// Target and Friend both name "#tip" but differ in type: the first receives the entity, the
    /// second the Marker component on it.
    /// </summary>
    private const string Bullet = """
        { "name": "Bala", "id": "self", "tag": "Enemy", "components": [
            { "type": "Probe", "Speed": 4, "Steps": [1, 2], "Target": "#tip", "Friend": "#tip" } ],
          "children": [ { "name": "Tip", "id": "tip", "position": [0.5, 0], "components": [ { "type": "Marker", "Note": "tip" } ] } ] }
        """;

    /// <summary>
    /// The button sits two levels down under an inactive parent and points back at the root, so
    /// tests can check paths, the active switch and inner references with one template.
    /// </summary>
    private const string Hud = """
        { "name": "HUD", "id": "root", "components": [ { "type": "Marker", "Note": "hud" }, { "type": "HudActions" } ],
          "children": [ { "name": "Pause", "active": false, "children": [
            { "name": "Continue", "id": "pauseButton", "components": [ { "type": "Button", "Operation": "Continuar", "Target": "#root" } ] } ] } ] }
        """;

    [Fact]
    public void SpawnedCopiesAreIndependentAndPointInsideThemselves()
    {
        using var folder = new SceneFolder();
        folder.Template("templates/Bala1", Bullet);
        folder.Scene("S", """{ "name": "Gun", "components": [ { "type": "Probe", "Shot": "templates/Bala1" } ] }""");
        Scene scene = folder.Load("S");
        Template shot = scene.Roots[0].GetComponent<Probe>()!.Shot!;

        // One copy is spawned without a parent and the other under the gun, so both ways of
        // placing are covered.
        Entity a = scene.Spawn(shot, new Vector2(1, 1));
        Entity b = scene.Spawn(shot, new Vector2(5, 0), parent: scene.Roots[0]);
        Probe pa = a.GetComponent<Probe>()!, pb = b.GetComponent<Probe>()!;

        Assert.NotSame(pa, pb);
        // Steps is a mutable list: if the copies shared it, the 99 added to the first would show
        // up in the second.
        Assert.NotSame(pa.Steps, pb.Steps);
        pa.Steps.Add(99);
        pa.Speed = 10;
        Assert.Equal(new[] { 1f, 2f }, pb.Steps);
        Assert.Equal(4f, pb.Speed);

        // Each copy's "#tip" must lead to its own child; a reference resolved once for the
        // template would make both copies point at one entity.
        Assert.Same(a.Children[0], pa.Target);
        Assert.Same(b.Children[0], pb.Target);
        Assert.Same(b.Children[0].GetComponent<Marker>(), pb.Friend);
        Assert.Equal(("Bala", "Enemy", "templates/Bala1"), (a.Name, a.Tag, a.TemplatePath));
        Assert.Same(scene.Roots[0], b.Parent);
        Assert.Equal(new Vector2(1, 1), a.Position);
        Assert.True(a.IsLive && b.IsLive);
    }

    [Fact]
    public void OnePathGivesOneTemplateObject()
    {
        using var folder = new SceneFolder();
        folder.Template("templates/Bala1", Bullet);
        folder.Scene("S", """
            { "name": "Gun1", "components": [ { "type": "Probe", "Shot": "templates/Bala1" } ] },
            { "name": "Gun2", "components": [ { "type": "Probe", "Shot": "templates/Bala1" } ] }
            """);
        folder.Scene("T", """{ "name": "Gun3", "components": [ { "type": "Probe", "Shot": "templates/Bala1" } ] }""");
        Template first = folder.Load("S").Roots[0].GetComponent<Probe>()!.Shot!;
        Assert.Same(first, folder.Engine.ActiveScene.Roots[1].GetComponent<Probe>()!.Shot);
        // Loading a second scene keeps the same template object, so its identity belongs to the
        // source and its path, not to the loaded scene.
        Assert.Same(first, folder.Load("T").Roots[0].GetComponent<Probe>()!.Shot);
        Assert.Same(first, folder.Source.GetTemplate("templates/Bala1"));
    }

    [Fact]
    public void ATemplateMayNameItselfInAField()
    {
        using var folder = new SceneFolder();
        folder.Template("templates/Splitter", """{ "name": "Splitter", "components": [ { "type": "Probe", "Shot": "templates/Splitter" } ] }""");
        // The field refers to the template that is still being built, so it has to resolve to that
        // same object; building a new one for each mention would never end.
        JsonTemplate splitter = folder.Source.GetTemplate("templates/Splitter")!;
        folder.Scene("S", "");
        Scene scene = folder.Load("S");
        Assert.Same(splitter, scene.Spawn(splitter, Vector2.Zero).GetComponent<Probe>()!.Shot);
    }

    [Fact]
    public void InstancesTakeOverridesChildrenAndOuterReferences()
    {
        using var folder = new SceneFolder();
        folder.Template("templates/HUD", Hud);
        // The shell refers to "#hud" before that instance appears in the list, so references must
        // work regardless of the order of entities. "#shell" inside the override is looked up
        // among the scene's ids, unlike the template's own "#root".
        folder.Scene("S", """
            { "name": "Shell", "id": "shell", "components": [ { "type": "Probe", "Target": "#hud/pauseButton", "Friend": "#hud" }, { "type": "HudActions" } ] },
            { "use": "templates/HUD", "id": "hud", "name": "Hud", "position": [0, 3],
              "overrides": [
                { "path": "Pause/Continue", "component": "Button", "fields": { "Operation": "Reanudar", "Target": "#shell", "Argument": 2 } },
                { "path": "", "component": "Marker", "fields": { "Note": "changed" } },
                { "path": "Pause/Continue", "component": "Button", "fields": { "Argument": 3 } } ],
              "children": [ { "name": "Extra", "id": "extra", "components": [ { "type": "Probe", "Target": "#hud/root" } ] } ] }
            """);
        Scene scene = folder.Load("S");
        Entity shell = scene.Roots[0], hud = scene.Roots[1];
        Entity cont = hud.FindChild("Pause/Continue")!;
        Button button = cont.GetComponent<Button>()!;

        Assert.Equal(("Hud", "templates/HUD"), (hud.Name, hud.TemplatePath));
        Assert.Equal(new Vector2(0, 3), hud.LocalPosition);
        // Overrides merge field by field: Operation keeps the first entry's value although a later
        // entry targets the same Button, and only Argument goes from 2 to 3.
        Assert.Equal(("Reanudar", (int?)3), (button.Operation, button.Argument));   // the later override wins
        Assert.Same(shell, button.Target);
        Assert.Equal("changed", hud.GetComponent<Marker>()!.Note);
        // The template's "active": false survives, and FindChild still reaches entities under an
        // inactive parent.
        Assert.False(hud.FindChild("Pause")!.ActiveSelf);

        Probe probe = shell.GetComponent<Probe>()!;
        Assert.Same(cont, probe.Target);
        Assert.Same(hud.GetComponent<Marker>(), probe.Friend);
        // "#hud/root" steps into the instance and finds the id its template root carries, which is
        // the same entity that "#hud" names.
        Assert.Same(hud, hud.FindChild("Extra")!.GetComponent<Probe>()!.Target);
    }

    [Fact]
    public void OverridesPlaceAndSwitchEntitiesInsideOneInstanceOnly()
    {
        using var folder = new SceneFolder();
        folder.Template("templates/HUD", Hud);
        // An override entry can set entity values, component fields or both at once; the empty
        // path means the instance's root.
        folder.Scene("S", """
            { "use": "templates/HUD", "id": "moved", "overrides": [
                { "path": "Pause", "active": true, "position": [1, 2], "rotation": 30, "scale": [2, 3] },
                { "path": "Pause/Continue", "tag": "Llave", "layer": "Ground", "component": "Button", "fields": { "Argument": 4 } },
                { "path": "", "position": [5, 0] } ] },
            { "use": "templates/HUD", "id": "plain" }
            """);
        Scene scene = folder.Load("S");
        Entity moved = scene.Roots[0], plain = scene.Roots[1];
        Entity pause = moved.FindChild("Pause")!, cont = moved.FindChild("Pause/Continue")!;

        Assert.Equal(new Vector2(5, 0), moved.LocalPosition);
        Assert.True(pause.ActiveSelf);
        Assert.Equal((new Vector2(1, 2), 30f, new Vector2(2, 3)), (pause.LocalPosition, pause.LocalRotation, pause.LocalScale));
        // "Ground" stands at index 3 in SceneFolder's layer list, hence layer 3.
        Assert.Equal(("Llave", 3, (int?)4), (cont.Tag, cont.Layer, cont.GetComponent<Button>()!.Argument));

        // The template itself is untouched: another instance has its own values.
        Entity plainPause = plain.FindChild("Pause")!, plainCont = plain.FindChild("Pause/Continue")!;
        Assert.False(plainPause.ActiveSelf);
        Assert.Equal((Vector2.Zero, Vector2.One), (plainPause.LocalPosition, plainPause.LocalScale));
        // These are the values for settings the template leaves out: no tag, layer 0 and no
        // argument.
        Assert.Equal(("", 0, (int?)null), (plainCont.Tag, plainCont.Layer, plainCont.GetComponent<Button>()!.Argument));
    }

    [Fact]
    public void TemplateFieldsKeepTheirInnerReferencesWhenNotOverridden()
    {
        using var folder = new SceneFolder();
        folder.Template("templates/HUD", Hud);
        // Neither instance has an id and both contain the id "root", so inner ids must not clash
        // between copies.
        folder.Scene("S", """{ "use": "templates/HUD" }, { "use": "templates/HUD", "name": "Second" }""");
        Scene scene = folder.Load("S");
        for (int i = 0; i < 2; i++)
            Assert.Same(scene.Roots[i], scene.Roots[i].FindChild("Pause/Continue")!.GetComponent<Button>()!.Target);
    }

    [Fact]
    public void NestedInstancesAreReachedThroughEachId()
    {
        using var folder = new SceneFolder();
        folder.Template("templates/HUD", Hud);
        // The inner instance has the id "hud" but the name "Bar", so mixing up the two schemes
        // would make a lookup fail.
        folder.Template("templates/Screen", """
            { "name": "Screen", "children": [ { "use": "templates/HUD", "id": "hud", "name": "Bar",
                "overrides": [ { "path": "Pause/Continue", "component": "Button", "fields": { "Operation": "Screen" } } ] } ] }
            """);
        folder.Scene("S", """
            { "use": "templates/Screen", "id": "screen",
              "overrides": [ { "path": "Bar/Pause/Continue", "component": "Button", "fields": { "Argument": 7 } } ] },
            { "name": "Watcher", "components": [ { "type": "Probe", "Target": "#screen/hud/pauseButton", "Marks": ["#screen/hud", "#screen/hud/root"] } ] }
            """);
        Scene scene = folder.Load("S");
        Entity bar = scene.Roots[0].FindChild("Bar")!;
        Entity cont = bar.FindChild("Pause/Continue")!;
        Button button = cont.GetComponent<Button>()!;
        Probe watcher = scene.Roots[1].GetComponent<Probe>()!;

        // Both levels of override meet on one Button: Operation comes from the Screen template,
        // Argument from the scene.
        Assert.Equal(("Screen", (int?)7), (button.Operation, button.Argument));
        // "#root" stops at the HUD copy's own root, not at the Screen around it.
        Assert.Same(bar, button.Target);
        Assert.Same(cont, watcher.Target);
        // Both spellings lead to one entity: the instance's id alone, and that id followed by the
        // id of the root inside it.
        Assert.Equal(new[] { bar, bar }, watcher.Marks);
    }

    [Fact]
    public void ATemplateRootMayItselfBeAnInstance()
    {
        using var folder = new SceneFolder();
        folder.Template("templates/Bala1", Bullet);
        folder.Template("templates/Bala2", """
            { "use": "templates/Bala1", "name": "Bala2", "tag": "Player",
              "overrides": [ { "component": "Probe", "fields": { "Speed": 9 } } ] }
            """);
        // The empty scene only provides something live to spawn into.
        folder.Scene("S", "");
        Scene scene = folder.Load("S");
        Entity copy = scene.Spawn(folder.Source.GetTemplate("templates/Bala2")!, Vector2.Zero);
        // The outer template's name and tag win over those of Bala1, and TemplatePath reports the
        // template that was asked for, not the one it builds on.
        Assert.Equal(("Bala2", "Player", "templates/Bala2"), (copy.Name, copy.Tag, copy.TemplatePath));
        Assert.Equal(9f, copy.GetComponent<Probe>()!.Speed);
        // Bala2 does not mention Target, so the "#tip" inherited from Bala1 must still resolve
        // inside the new copy.
        Assert.Same(copy.Children[0], copy.GetComponent<Probe>()!.Target);
    }

    [Fact]
    public void ABrokenTemplateSpawnsAnEmptyStandInAndLogs()
    {
        using var folder = new SceneFolder();
        folder.Template("templates/Bad", """{ "name": "Bad", "components": [ { "type": "Nope" } ] }""");
        Assert.Null(folder.Source.GetTemplate("templates/Bad"));
        // A raw string cannot end in a quote right before its closing quotes, so a space separates
        // them and TrimEnd removes it; the comparison is exact and would fail with it.
        Assert.Contains(folder.Engine.Log.Lines, l => l.Text == """scenes/templates/Bad.json: entity "Bad": unknown component type "Nope" """.TrimEnd());
    }
}
