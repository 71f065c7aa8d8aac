/*
 * Puts each shipped template into its own small scene, runs it through SceneryStage in frames of
 * 1/60 s, and checks what can be seen from outside: positions, animation states, log lines and
 * recorded sound plays. The times given to RunUntil are absolute game seconds, not durations, and
 * one frame has already run when the stage's constructor returns. Entities are found by the names
 * they carry in the scene, such as Player, Mariposa or Bisagras, which differ from the template
 * file names. Most checks are placed just before and just after an expected event, so a change to
 * a template's timing or to the hero's start can break them.
 */
using System.Numerics;
using Sendero.Game.Hero;
using Sendero.Game.Mechanisms;
using Sendero.Game.Pins;
using Sendero.Platform.Animation;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Rendering;

namespace Sendero.Tests.Content;

/// <summary>The shipped scenery, one-shot and tutorial templates, each at work in a small scene with the shipped hero.</summary>
public sealed class SceneryTemplateTests
{
    /// <summary>
    /// He is placed half a metre above the floor top (-3.5 against -4). The templates at x = -1 or
    /// 0 lie to his right, in the way he walks. "hero" is only his id; the tests find him by his
    /// name, Player.
    /// </summary>
    private const string Hero = """{ "use": "templates/hero/Hero", "id": "hero", "position": [-2, -3.5] }""";

    [Theory]
    [InlineData(false, 1)]  // he walks over it: one hop
    [InlineData(true, 3)]   // a wall keeps him over the vent: a hop every 2.1 s
    public void TheImpulsePadPushesTheHeroUpOncePerPass_AndAgainWhileHeIsStuck(bool wall, int pushes)
    {
        // The wall spans x from -0.45 to -0.25 and y from -4 to 0, so it stands on the floor just
        // right of the pad at x = -1, and he cannot walk under it. Without a wall an empty entity
        // fills the slot.
        string blocker = wall
            ? """{ "name": "Wall", "tag": "Ground", "layer": "Ground", "position": [-0.35, -2], "components": [ { "type": "BoxCollider", "Size": [0.2, 4] } ] }"""
            : """{ "name": "Nothing" }""";
        using var stage = new SceneryStage(Hero, blocker,
            """{ "use": "templates/mechanisms/ImpulsePad", "position": [-1, -4] }""");
        Entity hero = stage.Find("Player");

        // The peak falls between any two fixed times, so the height is sampled in steps of a
        // single frame.
        float highest = float.MinValue;
        while (stage.Engine.Time.Now < 4.0)
        {
            stage.RunUntil(stage.Engine.Time.Now + SceneryStage.Dt);
            highest = MathF.Max(highest, hero.Position.Y);
        }
        // He was placed at y = -3.5, so passing -2.8 takes a rise of at least 0.7 m; standing or
        // walking cannot satisfy it.
        Assert.True(highest > -2.8f, $"the hero rose only to {highest}");

        // Each push writes its line two seconds later.
        stage.RunUntil(9.0);
        // Because the line comes two seconds after its push, the count at 9 s covers pushes made
        // up to about 7 s. Moving this time changes how many pushes are expected in the walled
        // case.
        Assert.Equal(pushes, stage.LogCount(ImpulsadorPlayer.StuckLog));
    }

    [Fact]
    public void TheCompanionFreezerHoldsTheHeroWhereHeStands()
    {
        using var stage = new SceneryStage(Hero, """{ "use": "templates/mechanisms/CompanionFreezer", "position": [-1, -4] }""");
        // By 3.5 s he has left his start and reached the freezer. Checking earlier could find him
        // merely waiting, with the flag not yet set.
        stage.RunUntil(3.5);
        Entity hero = stage.Find("Player");
        Assert.True(hero.GetComponent<PlayerController>()!.FreezeVelocidad);

        // Vector2 is a value type, so this keeps the position as it was at 3.5 s while the entity
        // is run on for another 2.5 s.
        Vector2 held = hero.Position;
        stage.RunUntil(6.0);
        Assert.True(Vector2.Distance(held, hero.Position) < 0.01f, $"moved from {held} to {hero.Position}");
    }

    /// <summary>
    /// The cloud starts one metre to his right at his own height, and PosY repeats that height so
    /// that its drift to the left goes straight through him. The reset area waits at x = -3.9.
    /// </summary>
    [Fact]
    public void ACloudDriftsAcross_StartsOverFromTheRight_AndNeverTouchesTheHero()
    {
        // The cloud crosses the hero while he still waits for his start: a contact with it would end and
        // give him his speed early.
        using var stage = new SceneryStage(
            """{ "use": "templates/hero/Hero", "id": "hero", "position": [0, -3.5] }""",
            """{ "use": "templates/mechanisms/CloudReset", "position": [-3.9, 0] }""",
            """{ "use": "templates/mechanisms/DriftingCloud", "position": [1, -3.5], "overrides": [ { "path": "", "component": "Nubes", "fields": { "PosY": -3.5, "Velocidad": 3 } } ] }""");
        Entity cloud = stage.Find("Nube");
        Entity hero = stage.Find("Player");

        stage.RunUntil(1.0);
        // Zero speed and an unchanged X after the crossing show that the contact did not end his
        // wait.
        Assert.Equal(0f, hero.GetComponent<PlayerController>()!.Velocidad);
        Assert.Equal(0f, hero.Position.X, 3);

        stage.RunUntil(2.0);
        Assert.Equal(1, stage.LogCount(Nubes.ResetLog));
        // The cloud began at x = 1 and drifts left, so it can be at 1.5 or beyond only after
        // starting over from the right. The single log line rules out a second reset.
        Assert.InRange(cloud.Position.X, 1.5f, 3.9f);
        Assert.Equal(-3.5f, cloud.Position.Y, 3);
    }

    [Theory]
    [InlineData("Butterfly")]
    [InlineData("ClockworkButterfly")]
    public void AButterflyFliesOffAsTheHeroComes_AndComesBack(string template)
    {
        using var stage = new SceneryStage(Hero, $$"""{ "use": "templates/mechanisms/{{template}}", "position": [0, -3.75] }""");
        var machine = stage.Component<AnimationStateMachine>("Mariposa");
        // The Flyer child is what moves, so its place is recorded before the hero sets off and
        // serves for both the rise and the return.
        Vector2 perch = stage.Find("Mariposa/Flyer").Position;

        stage.RunUntil(2.0);
        Assert.Equal("Rest", machine.CurrentState);

        // He starts at 2 s and comes within reach a second later.
        stage.RunUntil(4.2);
        Assert.Equal("Fly", machine.CurrentState);
        Assert.True(stage.Find("Mariposa/Flyer").Position.Y > perch.Y + 0.5f);
        // Fly lasts for many frames, yet the sound must start only once for the flight.
        Assert.Equal(1, stage.Plays("flutter"));

        stage.RunUntil(11.0);
        Assert.Equal("Rest", machine.CurrentState);
        Assert.True(Vector2.Distance(perch, stage.Find("Mariposa/Flyer").Position) < 0.1f);
    }

    /// <summary>
    /// Each row sets one flag and gives the second it stands for. The last row sets none, and its
    /// -1 marks shutters that must stay closed.
    /// </summary>
    [Theory]
    [InlineData("Shutters", "UnSegundo", 1.0)]
    [InlineData("Shutters", "DosSegundos", 2.0)]
    [InlineData("CavernShutters", "TresSegundos", 3.0)]
    [InlineData("CavernShutters", "", -1.0)]
    public void ShuttersOpenAtTheSecondTheirFlagNames(string template, string field, double opensAt)
    {
        // All three flags are written out, so the template's own values cannot decide the result.
        // For "DosSegundos" the replacement turns only that entry to true.
        string fields = """{ "UnSegundo": false, "DosSegundos": false, "TresSegundos": false }""";
        if (field.Length > 0) fields = fields.Replace($"\"{field}\": false", $"\"{field}\": true");
        using var stage = new SceneryStage($$"""
            { "use": "templates/mechanisms/{{template}}", "position": [0, 1],
              "overrides": [ { "path": "", "component": "Bisagras", "fields": {{fields}} } ] }
            """);
        var machine = stage.Component<AnimationStateMachine>("Bisagras");
        Entity leaf = stage.Find("Bisagras/LeafLeft");

        if (opensAt < 0)
        {
            stage.RunUntil(5.0);
            Assert.StartsWith("Closed", machine.CurrentState);
            Assert.Equal(0, stage.Plays("hinge_creak"));
            return;
        }
        // The opening is pinned to within 0.1 s, about six frames, on either side: for 2.0 the
        // shutters are still closed at 1.9 and open at 2.1.
        stage.RunUntil(opensAt - 0.1);
        Assert.StartsWith("Closed", machine.CurrentState);
        stage.RunUntil(opensAt + 0.1);
        Assert.Equal("Open", machine.CurrentState);
        Assert.Equal(1, stage.Plays("hinge_creak"));
        // Swung back past the hinge: the leaf now lies beside the window.
        stage.RunUntil(opensAt + 1.0);
        Assert.True(leaf.WorldScale.X < 0f, $"the leaf's scale is {leaf.WorldScale}");
    }

    /// <summary>
    /// The ledges end at x = -0.55 and 0.55, and their tops are at y = -3.34. The hero is again
    /// placed half a metre above what he stands on.
    /// </summary>
    [Fact]
    public void ARockInThePitLaysGroundAcrossIt()
    {
        // A pit 1.1 wide and as deep as the rock is high, between two ledges on the floor; the rock is dropped into it.
        using var stage = new SceneryStage(
            """{ "name": "Left", "tag": "Ground", "layer": "Ground", "position": [-2.05, -3.67], "components": [ { "type": "BoxCollider", "Size": [3, 0.66] } ] }""",
            """{ "name": "Right", "tag": "Ground", "layer": "Ground", "position": [2.05, -3.67], "components": [ { "type": "BoxCollider", "Size": [3, 0.66] } ] }""",
            """{ "use": "templates/mechanisms/RockCatch", "position": [0, -4] }""",
            """{ "use": "templates/hazards/Rock", "position": [0, -2.5] }""",
            """{ "use": "templates/hero/Hero", "id": "hero", "position": [-2, -2.84] }""");
        stage.RunUntil(1.5);
        // The collider has to be enabled before he sets off, or there would be no ground across
        // the pit when he arrives.
        Assert.True(stage.Component<EdgeCollider>("RockCatch").Enabled);

        // He walks over the filled pit on ground all the way, without a fall.
        var hero = stage.Component<PlayerController>("Player");
        Entity heroEntity = stage.Find("Player");
        bool crossed = false;
        while (stage.Engine.Time.Now < 6.0)
        {
            stage.RunUntil(stage.Engine.Time.Now + SceneryStage.Dt);
            // Only frames within 0.3 m of the middle are checked, well inside the pit's half width
            // of 0.55, where the ledges' edges are out of reach.
            if (MathF.Abs(heroEntity.Position.X) > 0.3f) continue;
            crossed = true;
            Assert.True(hero.IsGrounded, $"not grounded at {heroEntity.Position}");
        }
        // Had he never come near the middle, the loop would have checked nothing; this keeps the
        // test from passing that way.
        Assert.True(crossed);
        Assert.True(heroEntity.Position.X > 1f);
    }

    [Fact]
    public void TheActivatingAreaChimesOnceAsTheHeroPasses()
    {
        using var stage = new SceneryStage(Hero, """{ "use": "templates/mechanisms/ActivateOnPass", "position": [-1, -4] }""");
        stage.RunUntil(2.0);
        Assert.Equal(0, stage.Plays("chime"));

        stage.RunUntil(4.0);
        Assert.Equal(1, stage.Plays("chime"));
        stage.RunUntil(5.0);
        // The sound's entity must be gone, not just switched off, which is why inactive entities
        // are searched too.
        Assert.Null(stage.Engine.ActiveScene.FindIncludingInactive("ChimeSound"));
    }

    /// <summary>
    /// "#sign" points at the entity by its id, while the checks look it up by its name. With
    /// Destruir true it must be destroyed, so the last search includes inactive entities: a sign
    /// that was only deactivated would still be found and fail the test.
    /// </summary>
    [Fact]
    public void TheDeactivatingAreaTakesItsTargetAwayAsTheHeroPasses()
    {
        using var stage = new SceneryStage(Hero,
            """{ "id": "sign", "name": "Sign" }""",
            """{ "use": "templates/mechanisms/DeactivateOnPass", "position": [-1, -4], "overrides": [ { "path": "", "component": "DesactivarObjeto", "fields": { "ObjetoParaDesactivarDestruir": "#sign", "Destruir": true } } ] }""");
        stage.RunUntil(2.0);
        Assert.False(stage.Find("Sign").IsDestroyed);
        stage.RunUntil(4.0);
        Assert.Null(stage.Engine.ActiveScene.FindIncludingInactive("Sign"));
    }

    [Theory]
    [InlineData("mechanisms/ChimeSound", "chime")]
    [InlineData("mechanisms/WhooshSound", "whoosh")]
    [InlineData("mechanisms/CreakSound", "hinge_creak")]
    [InlineData("mechanisms/FlutterSound", "flutter")]
    [InlineData("pins/PullSound", "pin_pull")]
    [InlineData("pins/RefuseSound", "pin_refuse")]
    public void AOneShotSoundPlaysItsClipWhole_ThenGoes(string template, string clip)
    {
        using var stage = new SceneryStage($$"""{ "use": "templates/{{template}}", "id": "sound", "name": "Sound" }""");
        Entity sound = stage.Find("Sound");
        float life = sound.GetComponent<SonidosScript>()!.TiempoDeVida;
        float length = stage.Engine.Audio.Library!.Find(clip)!.Duration;
        // The entity must live at least as long as its clip, or the sound would be cut off, and at
        // most half a second longer, so that it does not linger.
        Assert.InRange(life, length, length + 0.5f);
        Assert.Equal(1, stage.Plays(clip));

        stage.RunUntil(life + 0.1);
        // The reference taken at the start is used here, since Find throws once the entity has
        // left the scene.
        Assert.True(sound.IsDestroyed);
    }

    [Fact]
    public void TheHandBlinksOverAPin_AndOneClickPullsThePinAndHidesTheHand()
    {
        // Pin, hand and click share this point, so the hand lies right over the pin and one click
        // has to serve both.
        Vector2 handle = new(0.5f, -2.1f);
        using var stage = new SceneryStage(
            """{ "use": "templates/pins/Pin", "id": "gate", "name": "Llave 1", "position": [0.5, -2.1], "rotation": 90 }""",
            """{ "use": "templates/pins/Hand", "id": "hand", "position": [0.5, -2.1] }""");
        Entity pin = stage.Find("Llave 1");
        Entity mano1 = stage.Find("Mano/Mano1"), mano2 = stage.Find("Mano/Mano2");

        stage.RunUntil(1.0);
        Assert.True(mano1.ActiveSelf && !mano2.ActiveSelf);
        // Mano1 shows first; just past Duracion the two have changed places, so exactly one is
        // active at each check.
        stage.RunUntil(ManoTiempo.Duracion + 0.2);
        Assert.True(!mano1.ActiveSelf && mano2.ActiveSelf);

        // Click runs two frames, press and release, so the sprites can be checked straight away.
        // The pin gets another 1.5 s before it must be gone.
        stage.Click(handle);
        Assert.False(mano1.GetComponent<Sprite>()!.Enabled);
        Assert.False(mano2.GetComponent<Sprite>()!.Enabled);
        stage.RunUntil(stage.Engine.Time.Now + 1.5);
        Assert.True(pin.IsDestroyed);
    }
}
