/*
 * Spawns each shipped enemy template into a scene made in code and runs the real engine for about
 * a second. The scene callback hands the spawned entity back through a captured variable, and the
 * checks then read its position, name and tag. The shipped content is loaded once and shared by
 * the cases, while each case has its own engine and data folder.
 */
using System.Numerics;
using Sendero.Game.Enemies;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Physics;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Tests.Scenes;

namespace Sendero.Tests.Content;

/// <summary>
/// The enemy templates as shipped, each dropped on a bare floor built in code: it walks off the way it
/// faces, and it carries a name the spiked ball recognises (a renamed enemy would roll through the ball).
/// </summary>
public sealed class EnemyTemplateTests
{
    private const float Dt = 1f / 60f;
    private const int GroundLayer = 1;

    private static readonly Lazy<GameContent> Content =
        new(() => GameContent.Load(RepositoryScenesTests.ScenesFolder(), new Log()));

    public static TheoryData<string> Enemies() => new()
    {
        "templates/enemies/Fish Enemy", "templates/enemies/Fish Enemy Armed",
        "templates/enemies/Totem Enemy", "templates/enemies/Totem Enemy Armed",
        "templates/enemies/White Enemy", "templates/enemies/White Enemy Armed",
        "templates/enemies/Yellow Enemy", "templates/enemies/Yellow Enemy Armed",
    };

    [Theory]
    [MemberData(nameof(Enemies))]
    public void SpawnedOnAFloorItWalksAndASpikedBallKnowsIt(string path)
    {
        // Filled in by the scene callback below, so it is null until LoadScene has built "Stage".
        Entity? enemy = null;
        string root = Path.Combine(Path.GetTempPath(), "sendero-enemy-templates-" + Guid.NewGuid().ToString("N"));
        var engine = new Engine(AppServices.ForTests(root), new CodeSceneSource().Add("Stage", s =>
        {
            Entity floor = s.CreateEntity("Floor");
            floor.Tag = "Ground";
            floor.Layer = GroundLayer;
            floor.Position = new Vector2(0f, -1f);
            // A box 20 wide and 1 high around y = -1 has its top at -0.5, just under the enemy
            // spawned at -0.05, and leaves far more room than a second's walk takes.
            floor.AddComponent<BoxCollider>().Size = new Vector2(20f, 1f);
            enemy = s.Spawn(Template(path), new Vector2(0f, -0.05f));
        }));
        try
        {
            Content.Value.InstallInto(engine);
            engine.LoadScene("Stage");
            // One frame runs before the start is noted, so the distance covers the 60 frames that
            // follow, one second in all.
            engine.RunFrame(Dt);
            Assert.NotNull(enemy);
            float startX = enemy!.Position.X;
            for (int i = 0; i < 60; i++) engine.RunFrame(Dt);

            Assert.Null(engine.LastSceneError);
            Assert.False(enemy.IsDestroyed, "the enemy died on an empty floor");
            Assert.True(enemy.Position.X > startX + 0.3f, $"walked from {startX} to {enemy.Position.X}");
            Assert.Contains(enemy.Name, BolaDePinchosScript.VictimNames);
            Assert.Equal("Enemy", enemy.Tag);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static Template Template(string path)
    {
        // An unknown path ends the test with the path in the message instead of a null passed on
        // to Spawn.
        JsonSceneSource source = Content.Value.CreateSceneSource(new Log(), typeof(EnemyController).Assembly);
        return source.GetTemplate(path) ?? throw new Xunit.Sdk.XunitException($"no template {path}");
    }
}
