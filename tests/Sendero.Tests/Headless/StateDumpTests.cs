/*
 * Checks the JSON dump of an engine's state by building a small scene in code, running it and
 * reading the text back. Build makes a tree of four entities, and its behaviours carry members of
 * the kinds the dump has to show or leave out. The tests each build that scene anew and look at
 * one part of the result. Their expected lists follow the order in which entities are created and
 * members declared, so a change to either has to be carried into them.
 */
using System.Numerics;
using System.Text.Json;
using Sendero.Headless;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;
using Sendero.Platform.UI;

namespace Sendero.Tests.Headless;

public class StateDumpTests
{
    private enum Mood { Calm, Angry }

    /// <summary>
    /// The public fields and the readable property appear in the dump in the order declared here.
    /// Hidden, _secret and Inside must stay out of it.
    /// </summary>
    private class Tuned : Behaviour
    {
        public float Speed = 1.5f;
        public int Lives = 3;
        public string Label = "pin";
        public bool Armed = true;
        public Vector2 Target = new(2, -1);
        public Rgba Tint = new(1, 0, 0, 0.5f);
        public Mood Temper = Mood.Angry;
        public Entity? Partner;
        public List<Entity> Stops = new();
        public Tuned? Twin;
        /// <summary>
        /// A type that the dump does not spell out: only its runtime type name is expected,
        /// "Dictionary`2".
        /// </summary>
        public Dictionary<string, int> Odd = new();
        /// <summary>
        /// JSON has no number for NaN, so the dump has to write it as text.
        /// </summary>
        public float Broken = float.NaN;
        public double Doubled => Speed * 2;
        /// <summary>
        /// The property is public, but its getter is private, so its value does not count as
        /// public.
        /// </summary>
        public int Hidden { private get; set; }
        private int _secret = 9;
        internal int Inside = 4;
        /// <summary>
        /// The two numbers are joined as text, so the line ends in "94" and not in their sum. It
        /// also reads both non-public fields.
        /// </summary>
        protected internal override void OnCreate() => Log.Info("tuned " + Entity.Name + " " + _secret + Inside);
    }

    /// <summary>
    /// Adds one field to an inherited set, to show where the base values stand in the dump.
    /// </summary>
    private sealed class MoreTuned : Tuned
    {
        public int Extra = 7;
    }

    /// <summary>
    /// Loads the scene, runs the given number of half-second frames and parses the dump. Two frames
    /// make a game time of exactly 1.0, as halves are exact in binary.
    /// </summary>
    private static JsonElement DumpOf(Action<Scene> build, int frames = 2)
    {
        var engine = new Engine(AppServices.ForTests(Path.GetTempPath()), new CodeSceneSource().Add("Nivel 1", build));
        engine.LoadScene("Nivel 1");
        for (int i = 0; i < frames; i++) engine.RunFrame(0.5f);
        // Clone gives an element that does not depend on the JsonDocument, which goes out of reach
        // here.
        return JsonDocument.Parse(StateDump.WriteString(engine)).RootElement.Clone();
    }

    private static JsonElement Build()
    {
        return DumpOf(scene =>
        {
            Entity root = scene.CreateEntity("Nivel");
            root.LocalPosition = new Vector2(10, 0);
            Entity pin = scene.CreateEntity("Llave 2", root);
            pin.Tag = "Llave";
            pin.Layer = 3;
            pin.LocalPosition = new Vector2(1, 2);
            pin.LocalScale = new Vector2(2, 0.5f);
            Entity hand = scene.CreateEntity("Mano", pin);
            // Only the hand is switched off; its parent has to stay active in the dump.
            hand.SetActive(false);
            Entity flag = scene.CreateEntity("Bandera");
            flag.AddComponent<UiText>();
            // The pin gets its behaviour before the flag does, and the order of the two log lines
            // depends on that.
            Tuned t = pin.AddComponent<Tuned>();
            t.Partner = flag;
            t.Stops.Add(flag);
            t.Stops.Add(hand);
            // The field is declared as Tuned but holds a MoreTuned. The dump shows it by the path
            // of its entity, not by its values.
            t.Twin = flag.AddComponent<MoreTuned>();
        });
    }

    [Fact]
    public void EntitiesComeDepthFirstWithTheirPlaceAndFlags()
    {
        JsonElement dump = Build();
        var entities = dump.GetProperty("entities").EnumerateArray().ToList();
        Assert.Equal(new[] { "Nivel", "Nivel/Llave 2", "Nivel/Llave 2/Mano", "Bandera" },
            entities.Select(e => e.GetProperty("path").GetString()));

        JsonElement pin = entities[1];
        Assert.Equal("Llave 2", pin.GetProperty("name").GetString());
        Assert.Equal("Llave", pin.GetProperty("tag").GetString());
        Assert.Equal(3, pin.GetProperty("layer").GetInt32());
        // The position is the one in the world: the parent's (10, 0) plus the local (1, 2) gives
        // (11, 2).
        Assert.Equal(new[] { 11f, 2f }, pin.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()));
        Assert.Equal(new[] { 2f, 0.5f }, pin.GetProperty("scale").EnumerateArray().Select(v => v.GetSingle()));

        JsonElement hand = entities[2];
        Assert.False(hand.GetProperty("activeSelf").GetBoolean());
        Assert.False(hand.GetProperty("activeInHierarchy").GetBoolean());
        Assert.True(pin.GetProperty("activeInHierarchy").GetBoolean());
        // The flag also carries a MoreTuned, but behaviours have a list of their own and are not
        // repeated among the components.
        Assert.Equal(new[] { "UiText" }, entities[3].GetProperty("components").EnumerateArray().Select(c => c.GetString()));
    }

    [Fact]
    public void BehavioursShowTheirPublicValuesOnly()
    {
        JsonElement pin = Build().GetProperty("entities")[1];
        JsonElement behaviour = Assert.Single(pin.GetProperty("behaviours").EnumerateArray());
        Assert.Equal("Tuned", behaviour.GetProperty("type").GetString());
        JsonElement values = behaviour.GetProperty("values");

        Assert.Equal(new[] { "Speed", "Lives", "Label", "Armed", "Target", "Tint", "Temper", "Partner", "Stops", "Twin", "Odd", "Broken", "Doubled" },
            values.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1.5, values.GetProperty("Speed").GetDouble());
        Assert.Equal(3, values.GetProperty("Lives").GetInt32());
        Assert.Equal("pin", values.GetProperty("Label").GetString());
        Assert.True(values.GetProperty("Armed").GetBoolean());
        Assert.Equal(new[] { 2f, -1f }, values.GetProperty("Target").EnumerateArray().Select(v => v.GetSingle()));
        // The alpha of 0.5 is 127.5 out of 255, which rounds to 128, or 80 in hex.
        Assert.Equal("#ff000080", values.GetProperty("Tint").GetString());
        Assert.Equal("Angry", values.GetProperty("Temper").GetString());
        Assert.Equal("Bandera", values.GetProperty("Partner").GetString());
        // Entities are written by their full path, the inactive hand among them.
        Assert.Equal(new[] { "Bandera", "Nivel/Llave 2/Mano" }, values.GetProperty("Stops").EnumerateArray().Select(v => v.GetString()));
        Assert.Equal("Bandera", values.GetProperty("Twin").GetString());
        Assert.Equal("Dictionary`2", values.GetProperty("Odd").GetString());
        Assert.Equal("NaN", values.GetProperty("Broken").GetString());
        Assert.Equal(3.0, values.GetProperty("Doubled").GetDouble());
    }

    [Fact]
    public void ADerivedBehaviourShowsItsBaseValuesFirst()
    {
        JsonElement flag = Build().GetProperty("entities")[3];
        JsonElement behaviour = Assert.Single(flag.GetProperty("behaviours").EnumerateArray());
        Assert.Equal("MoreTuned", behaviour.GetProperty("type").GetString());
        var names = behaviour.GetProperty("values").EnumerateObject().Select(p => p.Name).ToList();
        // Only the two ends are checked: Speed opens the inherited values, and Extra, the derived
        // class's one field, closes the list.
        Assert.Equal("Speed", names[0]);
        Assert.Equal("Extra", names[^1]);
    }

    [Fact]
    public void TheRunItselfIsRecorded()
    {
        JsonElement dump = Build();
        Assert.Equal("Nivel 1", dump.GetProperty("scene").GetString());
        Assert.Equal(new[] { "Nivel 1" }, dump.GetProperty("scenesLoaded").EnumerateArray().Select(s => s.GetString()));
        Assert.Equal(2, dump.GetProperty("frames").GetInt64());
        // Two frames of 0.5 s each.
        Assert.Equal(1.0, dump.GetProperty("gameTime").GetDouble());
        var log = dump.GetProperty("log").EnumerateArray()
            .Select(l => l.GetProperty("level").GetString() + " " + l.GetProperty("text").GetString()).ToList();
        Assert.Equal(new[] { "info tuned Llave 2 94", "info tuned Bandera 94" }, log);
    }
}
