/*
 * Loads animation clips and state machines from JSON and checks them as they are read, so that a
 * machine found here refers to clips and states that exist. Load runs AddFile on each file's text,
 * and AddFile reads the allowed parts, then the clips, then the machines, because each step checks
 * its names against the one before. The Read methods throw ContentDataError at the first fault,
 * and each caller on the way up puts the place in front of the message. AddFile catches the error
 * per clip or machine, records it with Fail and carries on with the next item.
 */
using System.Text.Json;
using Sendero.Platform.Content;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Messaging;
using Sendero.Platform.Services;

namespace Sendero.Platform.Animation;

/// <summary>
/// The game's state machines, read from the JSON files of a folder. Each file holds clips and the machines
/// that play them; clip names belong to their file, machine names to the whole game. A faulty clip or machine
/// is left out with a message naming the file, the item and the field; the rest loads.
/// </summary>
public sealed class AnimationLibrary
{
    /// <summary>
    /// The field lists name what each kind of object may hold. A new field has to be added here as
    /// well as in its Read method, since the lists are what the objects are checked against.
    /// </summary>
    private static readonly string[] FileFields = { "comment", "parts", "clips", "machines" };
    private static readonly string[] ClipFields = { "comment", "duration", "wrap", "tracks", "events" };
    private static readonly string[] TrackFields = { "target", "property", "interpolation", "keys" };
    private static readonly string[] EventFields = { "time", "call", "int", "float" };
    private static readonly string[] MachineFields = { "comment", "default", "states", "transitions" };
    private static readonly string[] StateFields = { "clip", "speed" };
    private static readonly string[] TransitionFields = { "from", "to", "trigger", "flags", "afterClip", "restart" };
    /// <summary>
    /// The choice made from this list is cast straight to ClipWrap, so the words must stay in the
    /// order of that enum's values. The same holds for the next two lists, with CurveInterpolation
    /// and TrackProperty.
    /// </summary>
    private static readonly string[] WrapWords = { "hold", "loop" };
    private static readonly string[] InterpolationWords = { "linear", "smooth", "step" };
    private static readonly string[] PropertyWords = { "x", "y", "rotation", "scale", "scaleX", "scaleY", "color", "alpha", "visible", "active" };

    /// <summary>Written in a transition's "from" for a transition that leaves any state.</summary>
    public const string AnyState = "*";

    private readonly Dictionary<string, StateMachineDefinition> _machines = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps each loaded machine to the file that defined it, so a second definition can be refused
    /// with the name of the first file. It is filled together with _machines and has the same keys.
    /// </summary>
    private readonly Dictionary<string, string> _machineFiles = new(StringComparer.Ordinal);
    private readonly List<string> _errors = new();

    /// <summary>
    /// One shared instance for every user, and AddFile would change it for all of them, so treat it
    /// as read-only.
    /// </summary>
    public static AnimationLibrary Empty { get; } = new();

    /// <summary>Every fault found while loading, one line each.</summary>
    public IReadOnlyList<string> Errors => _errors;

    public IReadOnlyCollection<string> MachineNames => _machines.Keys;

    public bool Has(string name) => _machines.ContainsKey(name);

    /// <summary>
    /// A null name gives null here, where the dictionary lookup alone would throw.
    /// </summary>
    public StateMachineDefinition? Find(string name) =>
        name is not null && _machines.TryGetValue(name, out StateMachineDefinition? m) ? m : null;

    /// <summary>Reads every *.json file of the folder, in name order; faults go to the log as errors.</summary>
    public static AnimationLibrary Load(string folder, Log log)
    {
        var library = new AnimationLibrary();
        // ReadAll gets the same list that Fail adds to, so all faults of the load sit in one place
        // and are logged together below. Faults from a later direct call to AddFile reach Errors
        // but not the log.
        foreach (var (fileName, text) in ContentFiles.ReadAll(folder, "animation", library._errors))
            library.AddFile(fileName, text);
        foreach (string e in library._errors) log.Error("Animation data: " + e);
        return library;
    }

    /// <summary>Reads one file's text into the library (for tools and tests).</summary>
    public void AddFile(string fileName, string json)
    {
        if (!ContentJson.TryParse(fileName, json, out JsonDocument? doc, out string? error))
        {
            Fail(error);
            return;
        }
        // The JsonElements are views into the document and stop working once it is disposed, so
        // everything kept in the library must be copied out of them inside this block.
        using (doc)
        {
            JsonElement root = doc.RootElement;
            HashSet<string>? parts;
            try
            {
                // A fault in the root object or in "parts" gives up the whole file before any clip
                // is read. Later faults cost a single clip or machine.
                ContentJson.RequireFile(root, FileFields);
                parts = ReadParts(root);
            }
            catch (ContentDataError ex)
            {
                Fail($"{fileName}: {ex.Message}");
                return;
            }

            // A null value marks a clip that was present but faulty. ReadState uses this to tell
            // "has errors" apart from a name that was never written.
            var clips = new Dictionary<string, AnimationClip?>(StringComparer.Ordinal);
            if (root.TryGetProperty("clips", out JsonElement clipsEl))
            {
                if (clipsEl.ValueKind != JsonValueKind.Object) Fail($"{fileName}: {ContentJson.WrongType("field \"clips\"", "an object of clips by name", clipsEl).Message}");
                else
                    foreach (JsonProperty p in clipsEl.EnumerateObject())
                    {
                        // JsonDocument keeps repeated names, so they have to be caught here. The
                        // first one stands, even when it was faulty, and the later one is
                        // reported.
                        if (clips.ContainsKey(p.Name)) { Fail($"{fileName}: clip \"{p.Name}\": written twice"); continue; }
                        try { clips[p.Name] = ReadClip(p.Name, p.Value, parts); }
                        catch (ContentDataError ex) { clips[p.Name] = null; Fail($"{fileName}: clip \"{p.Name}\": {ex.Message}"); }
                    }
            }

            // Machines come after the clips whatever their order in the JSON, because their states
            // look up clips by name. If "clips" was missing or of the wrong type, the lookup table
            // is empty and each machine fails on its first state's clip.
            if (root.TryGetProperty("machines", out JsonElement machinesEl))
            {
                if (machinesEl.ValueKind != JsonValueKind.Object) Fail($"{fileName}: {ContentJson.WrongType("field \"machines\"", "an object of machines by name", machinesEl).Message}");
                else
                    foreach (JsonProperty p in machinesEl.EnumerateObject())
                    {
                        // The names reach across files, so the file read first wins. A machine
                        // that failed to load is not recorded, which leaves its name free for a
                        // later definition.
                        if (_machineFiles.TryGetValue(p.Name, out string? other))
                        {
                            Fail($"{fileName}: machine \"{p.Name}\": already defined in {other}");
                            continue;
                        }
                        try
                        {
                            // ReadMachine throws before the assignment takes place, so a faulty
                            // machine leaves no entry in either dictionary.
                            _machines[p.Name] = ReadMachine(p.Name, p.Value, clips);
                            _machineFiles[p.Name] = fileName;
                        }
                        catch (ContentDataError ex) { Fail($"{fileName}: machine \"{p.Name}\": {ex.Message}"); }
                    }
            }
        }
    }

    private void Fail(string message) => _errors.Add(message);

    /// <summary>
    /// Null means the file has no "parts" field, and track targets are then not checked against a
    /// list. An empty list is different: it allows no child at all, so tracks can target just the
    /// animated entity itself.
    /// </summary>
    private static HashSet<string>? ReadParts(JsonElement root)
    {
        if (!root.TryGetProperty("parts", out JsonElement el)) return null;
        ContentJson.RequireList(el, "field \"parts\"", "a list of child paths");
        var parts = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonElement p in el.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(p.GetString()))
                throw ContentJson.WrongType("field \"parts\"", "child paths as texts", p);
            parts.Add(p.GetString()!);
        }
        return parts;
    }

    // ---- clips ------------------------------------------------------------------------------

    private static AnimationClip ReadClip(string name, JsonElement el, HashSet<string>? parts)
    {
        // One bad track or event fails the whole clip, since a clip with a part missing would play
        // wrongly without notice. The prefixes add up to lines such as: hero.json: clip "walk":
        // track 2 (a//b x): field "target": "a//b" is not a path of child names.
        ContentJson.RequireObject(el, "a clip");
        ContentJson.OnlyFields(el, ClipFields);
        // Zero is refused here with a readable message; the AnimationClip constructor would throw
        // an ArgumentOutOfRangeException for it, which AddFile does not catch.
        float duration = ContentJson.Number(el, "duration", min: 0, minExclusive: true);
        var wrap = (ClipWrap)ContentJson.Choice(el, "wrap", WrapWords, (int)ClipWrap.Hold);

        var tracks = new List<AnimationTrack>();
        if (el.TryGetProperty("tracks", out JsonElement tracksEl))
        {
            ContentJson.RequireList(tracksEl, "field \"tracks\"");
            int n = 0;
            foreach (JsonElement t in tracksEl.EnumerateArray())
            {
                n++;
                try { tracks.Add(ReadTrack(t, duration, parts)); }
                catch (ContentDataError ex) { throw new ContentDataError($"track {n}{Describe(t)}: {ex.Message}"); }
            }
        }

        // Events may be written in any order because the AnimationClip constructor sorts them by
        // time. Array.Sort is not stable, so two events at the same time have no guaranteed order.
        var events = new List<AnimationEvent>();
        if (el.TryGetProperty("events", out JsonElement eventsEl))
        {
            ContentJson.RequireList(eventsEl, "field \"events\"");
            int n = 0;
            foreach (JsonElement e in eventsEl.EnumerateArray())
            {
                n++;
                try { events.Add(ReadEvent(e, duration, wrap)); }
                catch (ContentDataError ex) { throw new ContentDataError($"event {n}: {ex.Message}"); }
            }
        }
        return new AnimationClip(name, duration, wrap, tracks, events);
    }

    /// <summary>
    /// Runs on a track that has just failed, so it takes nothing for granted: each field's type is
    /// tested before it is read, and a missing property shows as "?". A track with no target and
    /// property "alpha" gives " (self alpha)".
    /// </summary>
    private static string Describe(JsonElement track)
    {
        if (track.ValueKind != JsonValueKind.Object) return "";
        string target = track.TryGetProperty("target", out JsonElement t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
        string property = track.TryGetProperty("property", out JsonElement p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : "?";
        return $" ({(target.Length == 0 ? "self" : target)} {property})";
    }

    private static AnimationTrack ReadTrack(JsonElement el, float duration, HashSet<string>? parts)
    {
        ContentJson.RequireObject(el, "a track");
        ContentJson.OnlyFields(el, TrackFields);
        string target = ContentJson.Text(el, "target", "");
        // An empty target stands for the animated entity itself, and "." and "/" are other ways to
        // write it. After this step "arm/hand" is accepted, while "/arm", "arm/" and "arm//hand"
        // are refused.
        if (target is "." or "/") target = "";
        if (target.StartsWith('/') || target.EndsWith('/') || target.Contains("//", StringComparison.Ordinal))
            throw new ContentDataError($"field \"target\": \"{target}\" is not a path of child names");
        if (target.Length > 0 && parts is not null && !parts.Contains(target))
            throw new ContentDataError($"field \"target\": \"{target}\" is not among the file's \"parts\"");
        var property = (TrackProperty)ContentJson.Choice(el, "property", PropertyWords);
        if (property == TrackProperty.Active && target.Length == 0)
            throw new ContentDataError("field \"target\": an \"active\" track cannot switch off the animated entity itself; animate a child");

        // Visible and active are on or off, with nothing to blend between, so their keys are
        // forced to step. An interpolation word given for them is still checked for spelling and
        // then ignored.
        bool stepped = property is TrackProperty.Visible or TrackProperty.Active;
        var mode = (CurveInterpolation)ContentJson.Choice(el, "interpolation", InterpolationWords, (int)CurveInterpolation.Linear);
        if (stepped) mode = CurveInterpolation.Step;

        JsonElement keysEl = ContentJson.Require(el, "keys");
        if (keysEl.ValueKind != JsonValueKind.Array || keysEl.GetArrayLength() == 0) throw ContentJson.WrongType("field \"keys\"", "a list of at least one key", keysEl);

        // A colour is split into four curves, one per component, that share their key times and
        // modes. Every other property has a single curve.
        int channels = property == TrackProperty.Color ? 4 : 1;
        var keys = new List<CurveKey>[channels];
        for (int c = 0; c < channels; c++) keys[c] = new List<CurveKey>();
        int n = 0;
        // Starting below every possible time lets the first key pass the order check.
        float lastTime = float.NegativeInfinity;
        foreach (JsonElement k in keysEl.EnumerateArray())
        {
            n++;
            string where = $"key {n}";
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() is < 2 or > 3)
                throw ContentJson.WrongType(where, "[time, value] or [time, value, \"linear\"|\"smooth\"|\"step\"]", k);
            float time = ContentJson.NumberValue(k[0], $"{where} time", 0, duration);
            // Equal times are allowed and going back is not: 0, 0.5, 0.5 passes, while 0, 0.5, 0.4
            // fails at key 3. Keys are not sorted for the writer of the file, so their order here
            // is the order in the curve.
            if (time < lastTime) throw new ContentDataError($"{where} time {ContentJson.Show(time)} comes before the key ahead of it");
            lastTime = time;
            // The track's mode is the default for its keys, and a third item in a key replaces it
            // for that key alone.
            CurveInterpolation keyMode = mode;
            if (k.GetArrayLength() == 3)
            {
                int m = ContentJson.ChoiceValue(k[2], $"{where} interpolation", InterpolationWords);
                if (!stepped) keyMode = (CurveInterpolation)m;
            }

            JsonElement v = k[1];
            switch (property)
            {
                case TrackProperty.Color:
                {
                    Rgba colour = ContentJson.HexColour(v, $"{where} value");
                    keys[0].Add(new CurveKey(time, colour.R, keyMode));
                    keys[1].Add(new CurveKey(time, colour.G, keyMode));
                    keys[2].Add(new CurveKey(time, colour.B, keyMode));
                    keys[3].Add(new CurveKey(time, colour.A, keyMode));
                    break;
                }
                case TrackProperty.Visible:
                case TrackProperty.Active:
                    // True and false are stored as 1 and 0, so switches use the same float curves
                    // as the other properties.
                    keys[0].Add(new CurveKey(time, ContentJson.BoolValue(v, $"{where} value") ? 1f : 0f, CurveInterpolation.Step));
                    break;
                case TrackProperty.Alpha:
                    keys[0].Add(new CurveKey(time, ContentJson.NumberValue(v, $"{where} value", 0, 1), keyMode));
                    break;
                // Position, rotation and scale take any number, negative ones included, so no
                // range is given here as it is for alpha.
                default:
                    keys[0].Add(new CurveKey(time, ContentJson.NumberValue(v, $"{where} value"), keyMode));
                    break;
            }
        }

        // The curves keep the channel order R, G, B, A used above, and code that plays a colour
        // track has to read them in that order.
        var curves = new Curve[channels];
        for (int c = 0; c < channels; c++) curves[c] = new Curve(keys[c].ToArray());
        return new AnimationTrack(target, property, curves);
    }

    private static AnimationEvent ReadEvent(JsonElement el, float duration, ClipWrap wrap)
    {
        ContentJson.RequireObject(el, "an event");
        ContentJson.OnlyFields(el, EventFields);
        float time = ContentJson.Number(el, "time", min: 0, max: duration);
        // On a looping clip the end and the start are the same moment, so an event there must be
        // written at 0. With a duration of 1, time 1 is refused for a loop and accepted for a held
        // clip.
        if (wrap == ClipWrap.Loop && time >= duration)
            throw new ContentDataError($"field \"time\" is {ContentJson.Show(time)}, the end of a looping clip; put it at 0");
        string call = ContentJson.Text(el, "call");
        if (call.Length == 0) throw new ContentDataError("field \"call\" names no operation");
        // Presence decides, not the value: "int": 0 passes an argument of 0, while leaving out
        // both fields passes none.
        bool hasInt = el.TryGetProperty("int", out _), hasFloat = el.TryGetProperty("float", out _);
        if (hasInt && hasFloat) throw new ContentDataError("fields \"int\" and \"float\": give one argument at most");
        MessageArgument argument = hasInt ? MessageArgument.Of(ContentJson.Integer(el, "int", 0))
            : hasFloat ? MessageArgument.Of(ContentJson.Number(el, "float"))
            : MessageArgument.None;
        return new AnimationEvent(time, call, argument);
    }

    // ---- machines ---------------------------------------------------------------------------

    private static StateMachineDefinition ReadMachine(string name, JsonElement el, Dictionary<string, AnimationClip?> clips)
    {
        ContentJson.RequireObject(el, "a machine");
        ContentJson.OnlyFields(el, MachineFields);

        // States are read before the default and the transitions, because both are checked against
        // the full set of state names. That lets a transition name any state, wherever it stands
        // in the file.
        JsonElement statesEl = ContentJson.RequireObject(ContentJson.Require(el, "states"), "field \"states\"", "an object of states by name");
        var states = new List<AnimationStateDefinition>();
        var stateNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in statesEl.EnumerateObject())
        {
            if (!stateNames.Add(p.Name)) throw new ContentDataError($"state \"{p.Name}\": written twice");
            // A state called "*" could not be told apart from the any-state mark in a transition's
            // "from".
            if (p.Name == AnyState) throw new ContentDataError($"state \"{AnyState}\": the name is kept for transitions from any state");
            try { states.Add(ReadState(p.Name, p.Value, clips)); }
            catch (ContentDataError ex) { throw new ContentDataError($"state \"{p.Name}\": {ex.Message}"); }
        }
        if (states.Count == 0) throw new ContentDataError("field \"states\" holds no state");

        string defaultState = ContentJson.Text(el, "default");
        if (!stateNames.Contains(defaultState)) throw new ContentDataError($"field \"default\": no state \"{defaultState}\"");

        var transitions = new List<AnimationTransition>();
        if (el.TryGetProperty("transitions", out JsonElement transitionsEl))
        {
            ContentJson.RequireList(transitionsEl, "field \"transitions\"");
            int n = 0;
            foreach (JsonElement t in transitionsEl.EnumerateArray())
            {
                n++;
                // A transition with a fault fails the whole machine, like a faulty state does. The
                // ones that pass keep the order of the file.
                try { transitions.Add(ReadTransition(t, stateNames)); }
                catch (ContentDataError ex) { throw new ContentDataError($"transition {n}: {ex.Message}"); }
            }
        }
        return new StateMachineDefinition(name, states, defaultState, transitions);
    }

    private static AnimationStateDefinition ReadState(string name, JsonElement el, Dictionary<string, AnimationClip?> clips)
    {
        string clipName;
        float speed = 1f;
        // A plain text is the short form: "idle": "idleClip" means the same as an object with that
        // clip and a speed of 1. The object form can set the speed, and 0 is accepted.
        if (el.ValueKind == JsonValueKind.String) clipName = el.GetString()!;
        else
        {
            ContentJson.RequireObject(el, "a state (a clip name or an object)");
            ContentJson.OnlyFields(el, StateFields);
            clipName = ContentJson.Text(el, "clip");
            speed = ContentJson.Number(el, "speed", 1f, min: 0);
        }
        // Clip names belong to their file, so a clip defined in another file is reported as
        // missing. The two checks give different messages: the first for a name that is not there,
        // the second for a clip whose own fault has already been reported.
        if (!clips.TryGetValue(clipName, out AnimationClip? clip)) throw new ContentDataError($"field \"clip\": no clip \"{clipName}\" in this file");
        if (clip is null) throw new ContentDataError($"field \"clip\": clip \"{clipName}\" has errors");
        return new AnimationStateDefinition(name, clip, speed);
    }

    private static AnimationTransition ReadTransition(JsonElement el, HashSet<string> states)
    {
        ContentJson.RequireObject(el, "a transition");
        ContentJson.OnlyFields(el, TransitionFields);
        string from = ContentJson.Text(el, "from");
        if (from != AnyState && !states.Contains(from)) throw new ContentDataError($"field \"from\": no state \"{from}\"");
        string to = ContentJson.Text(el, "to");
        // The set of states cannot contain "*", so the any-state mark is refused as a destination
        // without a test of its own.
        if (!states.Contains(to)) throw new ContentDataError($"field \"to\": no state \"{to}\"");
        // Null means the transition needs no trigger. An empty text is refused below, so a trigger
        // that is present has a name.
        string? trigger = el.TryGetProperty("trigger", out _) ? ContentJson.Text(el, "trigger") : null;
        if (trigger is { Length: 0 }) throw new ContentDataError("field \"trigger\" names no trigger");

        var flags = new List<FlagCondition>();
        if (el.TryGetProperty("flags", out JsonElement flagsEl))
        {
            ContentJson.RequireObject(flagsEl, "field \"flags\"", "an object of flag names to true or false");
            foreach (JsonProperty f in flagsEl.EnumerateObject())
                flags.Add(new FlagCondition(f.Name, ContentJson.BoolValue(f.Value, $"field \"flags\": flag \"{f.Name}\"")));
        }
        bool afterClip = ContentJson.Bool(el, "afterClip", false);
        bool restart = ContentJson.Bool(el, "restart", false);
        // An empty "flags" object counts as no condition, and "restart" is not a condition either,
        // so a transition with nothing else is refused here.
        if (trigger is null && flags.Count == 0 && !afterClip)
            throw new ContentDataError("needs a \"trigger\", \"flags\" or \"afterClip\": with none it would fire every frame");
        // The "*" of the file becomes null, so code that uses the transition tests for null rather
        // than for the mark.
        return new AnimationTransition(from == AnyState ? null : from, to, trigger, flags, afterClip, restart);
    }
}
