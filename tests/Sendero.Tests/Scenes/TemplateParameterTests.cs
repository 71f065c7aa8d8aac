/*
 * Checks how arguments given where a template is used travel into component fields, through
 * overrides and through nested templates. WithGauge writes a Needle template and a Gauge template
 * that contains it; each test adds its own scene or outer template, loads it and compares the
 * Probe components on both entities. The last test asks the source for the template directly,
 * without any arguments.
 */
using Sendero.Platform.Entities;
using Sendero.Platform.Services;

namespace Sendero.Tests.Scenes;

/// <summary>Templates with parameters: the values each instance gives reach every field that uses them.</summary>
public class TemplateParameterTests
{
    /// <summary>
    /// Only the inside of the "parameters" object: SceneFolder.Template puts the braces around it.
    /// </summary>
    internal const string GaugeParameters = """ "count": "int", "rate": "float", "on": "bool", "mood": "string" """;

    // Uses every parameter once in its own component and two of them again in an instance's override.
    internal const string Gauge = """
        { "name": "Gauge", "components": [ { "type": "Probe", "Count": { "parameter": "count" }, "Speed": { "parameter": "count" },
            "Precise": { "parameter": "rate" }, "Flag": { "parameter": "on" }, "Mood": { "parameter": "mood" }, "Label": "gauge" } ],
          "children": [ { "use": "templates/Needle", "overrides": [
            { "component": "Probe", "fields": { "Count": { "parameter": "count" }, "Label": { "parameter": "mood" } } } ] } ] }
        """;

    internal static SceneFolder WithGauge()
    {
        var folder = new SceneFolder();
        folder.Template("templates/Needle", """{ "name": "Needle", "components": [ { "type": "Probe", "Label": "needle" } ] }""");
        folder.Template("templates/Gauge", GaugeParameters, Gauge);
        return folder;
    }

    /// <summary>
    /// The needle is looked up by its entity name, so the "name" in templates/Needle must stay
    /// "Needle".
    /// </summary>
    private static (Probe Gauge, Probe Needle) Probes(Entity gauge) =>
        (gauge.GetComponent<Probe>()!, gauge.FindChild("Needle")!.GetComponent<Probe>()!);

    [Fact]
    public void EachInstanceGivesItsOwnValuesToEveryFieldThatUsesAParameter()
    {
        using SceneFolder folder = WithGauge();
        // The second instance lists its arguments in another order, which shows they are matched
        // by name and not by position.
        folder.Scene("S", """
            { "use": "templates/Gauge", "id": "a", "arguments": { "count": 3, "rate": 0.25, "on": true, "mood": "Angry" } },
            { "use": "templates/Gauge", "id": "b", "arguments": { "mood": "Calm", "on": false, "rate": -2, "count": -7 } }
            """);
        Scene scene = folder.Load("S");
        var (a, aNeedle) = Probes(scene.Roots[0]);
        var (b, bNeedle) = Probes(scene.Roots[1]);

        // The int parameter "count" feeds both the int Count and the float Speed, and the string
        // "mood" becomes an enum value here but stays text in the needle's Label.
        Assert.Equal((3, 3f, 0.25, true, Mood.Angry, "gauge"), (a.Count, a.Speed, a.Precise, a.Flag, a.Mood, a.Label));
        Assert.Equal((3, "Angry"), (aNeedle.Count, aNeedle.Label));
        Assert.Equal((-7, -7f, -2.0, false, Mood.Calm), (b.Count, b.Speed, b.Precise, b.Flag, b.Mood));
        Assert.Equal((-7, "Calm"), (bNeedle.Count, bNeedle.Label));
    }

    [Fact]
    public void AnOverrideStillReplacesAFieldAParameterSet()
    {
        using SceneFolder folder = WithGauge();
        folder.Scene("S", """
            { "use": "templates/Gauge", "arguments": { "count": 3, "rate": 1, "on": true, "mood": "Calm" },
              "overrides": [ { "component": "Probe", "fields": { "Count": 99 } }, { "path": "Needle", "component": "Probe", "fields": { "Label": "own" } } ] }
            """);
        var (gauge, needle) = Probes(folder.Load("S").Roots[0]);

        // Count and Speed both come from "count", yet only the overridden field changes: Count is
        // 99 while Speed keeps 3.
        Assert.Equal((99, 3f), (gauge.Count, gauge.Speed));
        // The first override has no path and so reaches the gauge's own Probe alone; the needle
        // still gets 3 from the parameter.
        Assert.Equal((3, "own"), (needle.Count, needle.Label));
    }

    [Fact]
    public void ATemplateMayPassItsOwnParameterOnToAnInstanceInsideIt()
    {
        using SceneFolder folder = WithGauge();
        // The int "size" is handed to "rate", which is declared float, so an int parameter must be
        // accepted where a float one is expected.
        folder.Template("templates/Panel", """ "size": "int" """, """
            { "name": "Panel", "children": [ { "use": "templates/Gauge",
              "arguments": { "count": { "parameter": "size" }, "rate": { "parameter": "size" }, "on": true, "mood": "Angry" } } ] }
            """);
        folder.Scene("S", """{ "use": "templates/Panel", "arguments": { "size": 12 } }""");
        var (gauge, needle) = Probes(folder.Load("S").Roots[0].FindChild("Gauge")!);

        // The value passes two levels: size 12 becomes count 12 and rate 12, which then set Count,
        // Speed and Precise.
        Assert.Equal((12, 12f, 12.0), (gauge.Count, gauge.Speed, gauge.Precise));
        Assert.Equal(12, needle.Count);
    }

    [Fact]
    public void ATemplateWithParametersChecksCleanOnItsOwnButIsNeverSpawned()
    {
        using SceneFolder folder = WithGauge();
        // Validation has to accept parameter references that have no value yet.
        Assert.Empty(folder.Source.ValidateTemplate("templates/Gauge"));

        // GetTemplate takes no arguments, so it answers null and logs an error that lists the
        // parameters in the order they were declared.
        Assert.Null(folder.Source.GetTemplate("templates/Gauge"));
        Assert.Contains(folder.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text ==
            """template "templates/Gauge" has parameters (count, rate, on, mood): place it with "use" and give them in "arguments"; it cannot be spawned""");
    }
}
