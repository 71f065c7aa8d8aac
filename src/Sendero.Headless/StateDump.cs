/*
 * Turns an engine's state into one indented JSON object, for a file, a string or a caller's
 * stream. The file and string entry points both end in Write, which sets the order of the
 * top-level fields. From there each entity goes to WriteEntity and its behaviours to
 * WriteBehaviour, where reflection lists the public members and WriteValue picks a JSON form from
 * each value's runtime type. One forward-only writer is passed down through these calls, so every
 * helper must leave exactly one complete JSON value behind it.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;

namespace Sendero.Headless;

/// <summary>
/// Writes the state of a run as JSON: every entity depth first with its behaviours' public values, the log,
/// the scenes loaded in order, the frame count and the game time. Runs once at the end, so reflection is fine.
/// </summary>
public static class StateDump
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    public static void WriteFile(Engine engine, string path)
    {
        // A bare name such as dump.json has no folder part, so the path is made full first, which
        // yields the current directory. A root path has no parent and gives null, hence the check
        // before the folder is created.
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using FileStream stream = File.Create(path);
        Write(engine, stream);
    }

    /// <summary>Writes the file; a failure is told on <paramref name="errors"/> and returns false.</summary>
    public static bool TryWriteFile(Engine engine, string path, TextWriter errors)
    {
        // Failures of the path or the disk become a message and false. Any other kind of exception
        // passes through to the caller.
        try
        {
            WriteFile(engine, path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"Sendero: the dump {path} could not be written: {ex.Message}");
            return false;
        }
    }

    public static string WriteString(Engine engine)
    {
        using var stream = new MemoryStream();
        // Write disposes its JSON writer before it returns, which flushes the buffered bytes, so
        // the array taken next holds the whole document.
        Write(engine, stream);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Disposing the Utf8JsonWriter flushes it but leaves the stream open, so the caller keeps
    /// ownership of the stream.
    /// </summary>
    public static void Write(Engine engine, Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, WriterOptions);
        w.WriteStartObject();
        w.WriteString("scene", engine.ActiveScene.Name);
        w.WriteNumber("frames", engine.Time.FrameCount);
        w.WriteNumber("gameTime", engine.Time.Now);
        w.WriteNumber("timeScale", engine.Time.TimeScale);

        w.WriteStartArray("scenesLoaded");
        foreach (string name in engine.ScenesLoaded) w.WriteStringValue(name);
        w.WriteEndArray();

        // The list is filled before the first entity is written, so behaviour getters that run
        // during the writing cannot disturb the walk over the scene.
        var entities = new List<Entity>();
        engine.ActiveScene.CollectAll(entities);
        w.WriteStartArray("entities");
        foreach (Entity e in entities) WriteEntity(w, e);
        w.WriteEndArray();

        w.WriteStartArray("log");
        foreach (var line in engine.Log.Lines)
        {
            w.WriteStartObject();
            w.WriteNumber("frame", line.Frame);
            w.WriteString("level", line.Level.ToString().ToLowerInvariant());
            w.WriteString("text", line.Text);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteEntity(Utf8JsonWriter w, Entity e)
    {
        w.WriteStartObject();
        w.WriteString("path", e.Path);
        w.WriteString("name", e.Name);
        w.WriteString("tag", e.Tag);
        w.WriteNumber("layer", e.Layer);
        w.WriteBoolean("activeSelf", e.ActiveSelf);
        w.WriteBoolean("activeInHierarchy", e.ActiveInHierarchy);
        w.WritePropertyName("position");
        WriteVector(w, e.Position);
        w.WritePropertyName("scale");
        WriteVector(w, e.LocalScale);

        // The components are walked twice because the writer cannot go back: plain components give
        // just their type names here, and behaviours get an array of their own with values.
        w.WriteStartArray("components");
        foreach (Component c in e.Components)
            if (c is not Behaviour) w.WriteStringValue(c.GetType().Name);
        w.WriteEndArray();

        w.WriteStartArray("behaviours");
        foreach (Component c in e.Components)
            if (c is Behaviour b) WriteBehaviour(w, b);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteBehaviour(Utf8JsonWriter w, Behaviour b)
    {
        Type type = b.GetType();
        w.WriteStartObject();
        w.WriteString("type", type.Name);
        w.WriteBoolean("enabled", b.Enabled);
        w.WriteStartObject("values");
        foreach (MemberInfo member in PublicValues(type))
        {
            // Once the name is out, a value has to follow on every path, or the next property name
            // would be refused by the writer. That is why the catch below writes a text instead of
            // skipping the member.
            w.WritePropertyName(member.Name);
            object? value;
            try
            {
                // Reflection wraps an exception thrown by a getter in TargetInvocationException.
                // The inner type is the useful one, so the dump shows, for example, "(failed to
                // read: NullReferenceException)" and goes on with the next member.
                value = member is FieldInfo f ? f.GetValue(b) : ((PropertyInfo)member).GetValue(b);
            }
            catch (TargetInvocationException ex)
            {
                w.WriteStringValue($"(failed to read: {ex.InnerException?.GetType().Name ?? ex.GetType().Name})");
                continue;
            }
            WriteValue(w, value, allowList: true);
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>Public fields and readable properties the behaviour's own classes declare, in declaration order.</summary>
    private static IEnumerable<MemberInfo> PublicValues(Type type)
    {
        // The walk runs from the concrete class up to Behaviour, which is left out, and is then
        // reversed. With C : B : Behaviour the chain is C, B and becomes B, C, so inherited values
        // come first.
        var chain = new List<Type>();
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        const BindingFlags Declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (Type t in chain)
        {
            // GetMembers promises no order, so the metadata token sorts the members. A token's
            // high byte is its table, 0x04 for fields and 0x17 for properties, so a class's fields
            // come before its properties.
            foreach (MemberInfo m in t.GetMembers(Declared).OrderBy(m => m.MetadataToken))
            {
                if (m is FieldInfo) yield return m;
                else if (m is PropertyInfo p && p.CanRead && p.GetIndexParameters().Length == 0 && p.GetMethod!.IsPublic) yield return m;
            }
        }
    }

    /// <summary>
    /// Lists open one level deep: items are written with allowList false, so a list inside a list
    /// falls to the default case and shows as its type name. This also stops a list that contains
    /// itself from recursing forever.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter w, object? value, bool allowList)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool v: w.WriteBooleanValue(v); return;
            case float v: WriteNumber(w, v); return;
            case double v: WriteNumber(w, v); return;
            case int v: w.WriteNumberValue(v); return;
            case long v: w.WriteNumberValue(v); return;
            // These types all fit in a long, even the largest uint, 4294967295. A ulong may not,
            // so it has its own case.
            case short or byte or sbyte or ushort or uint: w.WriteNumberValue(Convert.ToInt64(value)); return;
            case ulong v: w.WriteNumberValue(v); return;
            case decimal v: w.WriteNumberValue(v); return;
            case Enum v: w.WriteStringValue(v.ToString()); return;
            case Vector2 v: WriteVector(w, v); return;
            case Rgba v: w.WriteStringValue(v.ToString()); return;
            case Entity v: w.WriteStringValue(v.Path); return;
            // A component without an entity gives a null path, which the writer puts out as JSON
            // null.
            case Component v: w.WriteStringValue(v.Entity?.Path); return;
            case Template v: w.WriteStringValue(v.Path); return;
            case IList list when allowList:
                w.WriteStartArray();
                foreach (object? item in list) WriteValue(w, item, allowList: false);
                w.WriteEndArray();
                return;
            // Any other object is named by its type rather than opened, which keeps the dump from
            // following references through the whole object graph.
            default:
                w.WriteStringValue(value.GetType().Name);
                return;
        }
    }

    private static void WriteVector(Utf8JsonWriter w, Vector2 v)
    {
        w.WriteStartArray();
        WriteNumber(w, v.X);
        WriteNumber(w, v.Y);
        w.WriteEndArray();
    }

    // JSON has no NaN or infinity; a broken number shows as text rather than breaking the dump.
    private static void WriteNumber(Utf8JsonWriter w, double v)
    {
        if (double.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A separate float overload keeps the short text of the value: 0.1f is written as 0.1, while
    /// widened to double it would come out as 0.10000000149011612.
    /// </summary>
    private static void WriteNumber(Utf8JsonWriter w, float v)
    {
        if (float.IsFinite(v)) w.WriteNumberValue(v);
        else w.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
