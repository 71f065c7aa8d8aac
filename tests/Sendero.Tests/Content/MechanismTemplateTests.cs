using System.Numerics;
using Sendero.Game.Hero;
using Sendero.Game.LevelEnd;
using Sendero.Game.Mechanisms;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Tests.Scenes;

namespace Sendero.Tests.Content;

/// <summary>
/// The shipped platform, button and lever templates, each placed as its file says with the shipped hero in a
/// small stage of ledges: he rides the lift up and walks off, rides the ferry frozen to its end, and crosses
/// the gap on the bridge his lever lowers.
/// </summary>
public sealed class MechanismTemplateTests
{
    private const float Dt = 1f / 60f;

    private static readonly Lazy<GameContent> Content =
        new(() => GameContent.Load(RepositoryScenesTests.ScenesFolder(), new Log()));

    private static string Ledge(string name, float left, float right, float top) =>
        $$"""{ "name": "{{name}}", "tag": "Ground", "layer": "Ground", "position": [{{(left + right) / 2}}, {{top - 0.5f}}], "components": [ { "type": "BoxCollider", "Size": [{{right - left}}, 1] } ] }""";

    private static string Stage(params string[] entities) =>
        $$"""{ "scene": "Stage", "entities": [ {{string.Join(",\n", entities)}} ] }""";

    private const string Hero = """{ "use": "templates/hero/Hero", "id": "hero", "position": [-2, 0.5] }""";

    private sealed class Run : IDisposable
    {
        private readonly ScratchScenes _scratch = new("mechanism-templates");

        public Run(string scene)
        {
            _scratch.Write("Stage", scene);
            JsonSceneSource source = Content.Value.CreateSceneSource(_scratch.Root, new Log(), typeof(PlataformaAutomaticaScript).Assembly);
            Engine = new Engine(AppServices.ForTests(_scratch.Top), source);
            Content.Value.InstallInto(Engine);
            Engine.LoadScene("Stage");
            Engine.RunFrame(Dt);
            Assert.Null(Engine.LastSceneError);
            Hero = Engine.ActiveScene.Find("Player")!;
        }

        public Engine Engine { get; }
        public Entity Hero { get; }
        public PlayerController Controller => Hero.GetComponent<PlayerController>()!;

        public void Seconds(float seconds)
        {
            for (int i = 0; i < MathF.Round(seconds / Dt); i++) Engine.RunFrame(Dt);
        }

        public Entity Find(string path)
        {
            int slash = path.IndexOf('/');
            Entity root = Engine.ActiveScene.Find(slash < 0 ? path : path[..slash])!;
            return slash < 0 ? root : root.FindChild(path[(slash + 1)..])!;
        }

        public void AssertAlive() => Assert.Null(LevelOutcome.Of(Engine).HeroDiedAt);

        public void Dispose() => _scratch.Dispose();
    }

    [Fact]
    public void TheLiftTakesTheHeroUpAndLetsHimWalkOff()
    {
        // The lift waits at (0, 0) beside the low floor; the upper floor starts 0.6 to its right, 2.5 up.
        using var run = new Run(Stage(
            Ledge("Low", -3f, -0.6f, 0f), Ledge("High", 0.6f, 3f, 2.5f), Hero,
            """{ "use": "templates/mechanisms/AutoPlatform", "id": "lift" }"""));
        Entity ride = run.Find("AutoPlatform/Platform/Ride");

        // He walks from 2 s and boards at about 3.6 s; the ride takes 2 s, the area goes 2.4 s after boarding.
        run.Seconds(4.5f);
        Assert.Same(ride, run.Hero.Parent);
        Assert.InRange(run.Find("AutoPlatform/Platform").Position.Y, 0.5f, 2.4f);

        run.Seconds(4.5f);
        run.AssertAlive();
        Assert.Null(run.Hero.Parent);
        Assert.True(run.Hero.Position.X > 0.9f, $"the hero is at x = {run.Hero.Position.X}");
        Assert.Equal(3f, run.Hero.Position.Y, 1);
        Assert.Equal(1f, run.Controller.Velocidad);
    }

    [Fact]
    public void TheButtonFerryCarriesTheFrozenHeroToItsEnd()
    {
        // The ferry waits at (0, 0) beside the floor; under its path is nothing at all.
        using var run = new Run(Stage(
            Ledge("Low", -3f, -0.6f, 0f), Hero,
            """{ "use": "templates/mechanisms/ButtonPlatform", "id": "ferry" }"""));

        run.Seconds(8f);
        run.AssertAlive();
        Assert.True(run.Controller.FreezeVelocidad);
        Assert.True(run.Find("ButtonPlatform/Platform/Button/Pressed").ActiveSelf);
        Assert.False(run.Find("ButtonPlatform/Platform/Button/Raised").ActiveSelf);
        Assert.Equal(new Vector2(2.5f, 0f), run.Find("ButtonPlatform/Platform").Position);
        Assert.Same(run.Find("ButtonPlatform/Platform/Ride"), run.Hero.Parent);
        Assert.InRange(run.Hero.Position.X, 1.9f, 2.5f);
        Assert.Equal(0.5f, run.Hero.Position.Y, 1);
    }

    [Fact]
    public void TheLeverLowersTheBridgeAndTheHeroCrossesOnIt()
    {
        // The gap from 0 to 1.5 has no bottom: without the bridge he would fall for good.
        using var run = new Run(Stage(
            Ledge("Near", -3f, 0f, 0f), Ledge("Far", 1.5f, 4f, 0f), Hero,
            """{ "use": "templates/mechanisms/LeverBridge", "id": "bridge" }"""));

        // He reaches the lever at about 3.2 s and walks on at about 5.2 s.
        run.Seconds(4.5f);
        Assert.Equal(0f, run.Controller.Velocidad);
        Assert.True(run.Hero.Position.X < 0f);

        run.Seconds(4f);
        run.AssertAlive();
        Assert.True(run.Hero.Position.X > 1.7f, $"the hero is at x = {run.Hero.Position.X}");
        Assert.Equal(0.5f, run.Hero.Position.Y, 1);
        Assert.Equal(0f, run.Find("LeverBridge/Bridge/Hinge").Rotation, 1);
    }
}
