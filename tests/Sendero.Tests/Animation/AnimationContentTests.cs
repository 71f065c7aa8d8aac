/*
 * Checks the game's own animation files against the real loader and player. One library, loaded on
 * first use, is shared: one test asserts that it loaded without errors, one looks up the expected
 * trigger and flag names in its transitions, and one builds an entity tree per machine from the
 * file's "parts" and plays it. The last takes its file names from the folder the library is loaded
 * from, so a new file is covered by itself, while the table of names is kept by hand.
 */
using System.Text.Json;
using Sendero.Platform.Animation;
using Sendero.Platform.Content;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Platform;

namespace Sendero.Tests.Animation;

/// <summary>The game's own state machines: they load, offer the names the behaviours set, and find every
/// part their file documents on an entity built from that list.</summary>
public class AnimationContentTests
{
    /// <summary>
    /// Loaded once for the whole class. Lazy also keeps an exception thrown by the load, so each
    /// later use would throw the same one again.
    /// </summary>
    private static readonly Lazy<AnimationLibrary> Library = new(() =>
    {
        var log = new Log();
        return AnimationLibrary.Load(ContentFolders.Animations, log);
    });

    [Fact]
    public void EveryFileLoadsWithoutFaults() => Assert.Empty(Library.Value.Errors);

    [Theory]
    [InlineData("Logo", "", "IniciaLogo")]
    [InlineData("Button", "Press", "")]
    [InlineData("Hero", "Win,Death,Interac", "Walk,Fall,Nadar")]
    [InlineData("Pin", "Quitar,NoSePuedeQuitar", "")]
    [InlineData("EfectoAmarillo", "Desa", "")]
    [InlineData("Flag", "Termino", "")]
    [InlineData("Explosion", "Explo", "")]
    [InlineData("Cloud", "", "")]
    [InlineData("Jetpack", "Inicia,Termina", "")]
    [InlineData("Trampolin", "Jump", "")]
    [InlineData("Portal", "Mueve", "")]
    [InlineData("Lever", "On", "")]
    [InlineData("LeverBridge", "Mueve", "")]
    public void MachinesOfferTheTriggersAndFlagsTheGameSets(string machine, string triggers, string flags)
    {
        StateMachineDefinition? m = Library.Value.Find(machine);
        Assert.NotNull(m);
        // An empty list splits into no names, so the "Cloud" row only checks that the machine
        // exists.
        foreach (string trigger in Split(triggers))
            Assert.Contains(m!.Transitions, t => t.Trigger == trigger);
        // Any transition that mentions the flag will do, whichever value it asks for.
        foreach (string flag in Split(flags))
            Assert.Contains(m!.Transitions, t => t.Flags.Any(f => f.Flag == flag));
    }

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (string f in Directory.GetFiles(ContentFolders.Animations, "*.json")) data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void EachMachineFindsTheDocumentedPartsAndRunsThroughItsTransitions(string file)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentFolders.Animations, file)));
        // Without a "parts" list only the root is built, and a track aimed at any other part then
        // shows up as a warning at the end.
        var parts = doc.RootElement.TryGetProperty("parts", out JsonElement p)
            ? p.EnumerateArray().Select(e => e.GetString()!).ToList()
            : new List<string>();
        foreach (JsonProperty machine in doc.RootElement.GetProperty("machines").EnumerateObject())
        {
            StateMachineDefinition definition = Library.Value.Find(machine.Name)!;
            // Filled in by the scene builder below, which runs when the scene is loaded.
            Entity root = null!;
            var engine = new Engine(AppServices.ForTests(Path.GetTempPath()), new CodeSceneSource().Add("S", s =>
            {
                root = s.CreateEntity(machine.Name);
                root.AddComponent<Paint>();
                // Fewest slashes first, so "Arm" exists by the time "Arm/Hand" looks for its
                // parent.
                foreach (string path in parts.OrderBy(x => x.Count(c => c == '/')))
                {
                    // For "Arm/Hand" the slash is at 3: parent "Arm", name "Hand". With no slash
                    // the index is -1, so the parent is the root and the name starts at 0.
                    int slash = path.LastIndexOf('/');
                    Entity parent = slash < 0 ? root : root.FindChild(path[..slash])!;
                    s.CreateEntity(path[(slash + 1)..], parent).AddComponent<Paint>();
                }
                root.AddComponent(new AnimationStateMachine { Controller = machine.Name });
            }));
            engine.Animation.Library = Library.Value;
            engine.LoadScene("S");
            // A frame of zero length starts the machine without moving its time on, so it must
            // still be in its default state.
            engine.RunFrame(0f);
            var asm = root.GetComponent<AnimationStateMachine>()!;
            Assert.Equal(definition.DefaultStateName, asm.CurrentState);

            // Raise every trigger and flag in turn; nothing may warn or fail on the way.
            foreach (AnimationTransition t in definition.Transitions)
            {
                if (t.Trigger is not null) asm.SetTrigger(t.Trigger);
                // Flags stay set from one transition to the next. Whether a given transition is
                // taken is not checked, only that nothing complains.
                foreach (FlagCondition f in t.Flags) asm.SetFlag(f.Flag, f.Value);
                // 90 steps of 1/60 s give each transition 1.5 s to play.
                for (int i = 0; i < 90; i++) engine.Animation.Advance(1f / 60);
            }
            Assert.DoesNotContain(engine.Log.Lines, l => l.Level != LogLevel.Info);
        }
    }

    private static IEnumerable<string> Split(string names) => names.Split(',', StringSplitOptions.RemoveEmptyEntries);
}
