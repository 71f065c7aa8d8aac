/*
 * Turns the JSON text of a stored level solution into a checked LevelSolution or a single error
 * string. LoadFor finds the file by scene name, Load reads it and Parse builds the result, each
 * handing on to the next; a caller that already has the text can start at Parse. Below Parse,
 * problems travel as ContentDataError: the list readers catch it to put the entry's place in
 * front, and Parse adds the file name and returns it as a Result. Read sets the order of work,
 * since the click lists are checked against the time limit, and the accepted orders and rooms
 * against the solution sorted by time.
 */
using System.Text.Json;
using Sendero.Platform.Content;
using Sendero.Platform.Scenes;

namespace Sendero.Platform.Scripts;

/// <summary>
/// Reads a level's solution file, solutions/&lt;scene name&gt;.json beside the scene files:
/// {"scene", "idea", "solution": [clicks], "failing": [{"name", "clicks"}], "timeLimit", "accepted": [[pin names]],
/// "timingWindow", "rooms": [[pin names]]}, with clicks in the input-script form. Every error names the file, the entry and the field.
/// </summary>
public static class SolutionFile
{
    public const string FolderName = "solutions";

    /// <summary>
    /// Read hands this list to OnlyFields before it looks up a field, so a field added to Read must
    /// be added here too.
    /// </summary>
    private static readonly string[] FileFields = { "scene", "idea", "solution", "failing", "timeLimit", "accepted", "timingWindow", "rooms" };
    private static readonly string[] FailingFields = { "name", "clicks" };

    /// <summary>
    /// The methods here fill one side and leave the other null, so a null Solution means the load
    /// failed.
    /// </summary>
    public sealed record Result(LevelSolution? Solution, string? Error);

    /// <summary>Where the solution of a scene is kept, under the folder of the scene files.</summary>
    public static string PathFor(string scenesRoot, string sceneName) =>
        Path.Combine(scenesRoot, FolderName, sceneName + ".json");

    /// <summary>The scenes that have a solution file, in ordinal order.</summary>
    public static IReadOnlyList<string> ScenesWithSolutions(string scenesRoot)
    {
        var names = new List<string>();
        string folder = Path.Combine(scenesRoot, FolderName);
        // No folder means no solutions, which gives an empty list and not an error.
        if (!Directory.Exists(folder)) return names;
        // Names come from the file names alone; nothing is opened, so a scene listed here can
        // still fail in Load.
        foreach (string file in Directory.EnumerateFiles(folder, "*.json", SearchOption.TopDirectoryOnly))
            names.Add(Path.GetFileNameWithoutExtension(file));
        // The file system promises no order of enumeration, so the sort is what keeps the list the
        // same from run to run.
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Reads the solution of a scene from the folder of the scene files; a scene without one is an error.</summary>
    public static Result LoadFor(string scenesRoot, string sceneName)
    {
        string path = PathFor(scenesRoot, sceneName);
        // The name is tested before the disk is touched, and a refused name gets the same message
        // as a missing file.
        if (!SceneCatalog.IsSceneName(sceneName) || !File.Exists(path))
            return new Result(null, $"\"{sceneName}\" has no stored solution: expected the file {path}.");
        return Load(path);
    }

    /// <summary>Reads one file; the scene it must name is the file's own name.</summary>
    public static Result Load(string path)
    {
        string text;
        try
        {
            text = BoundedFile.ReadText(path, ReadLimits.ContentFile);
        }
        catch (FileReadError ex)
        {
            // FileReadError is the one exception turned into a Result here; another kind would
            // reach the caller.
            return new Result(null, $"{path}: {ex.Message}");
        }
        // For solutions/Cueva.json the "scene" field must therefore read "Cueva".
        return Parse(text, path, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>
    /// Opens no file: fileName serves to label errors, and expectedScene is what the "scene" field
    /// must equal.
    /// </summary>
    public static Result Parse(string json, string fileName, string expectedScene)
    {
        if (!ContentJson.TryParse(fileName, json, out JsonDocument? doc, out string? error))
            return new Result(null, error);
        // Read has to finish inside this block, because a JsonElement can no longer be read once
        // its document is disposed.
        using (doc)
        {
            try
            {
                return new Result(Read(doc.RootElement, expectedScene), null);
            }
            catch (ContentDataError ex)
            {
                return new Result(null, $"{fileName}: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// Stops at the first problem by throwing ContentDataError. A missing optional field takes its
    /// default: 30 s for the time limit, empty lists for the failing sequences, accepted orders and
    /// rooms, and null for the timing window.
    /// </summary>
    private static LevelSolution Read(JsonElement root, string expectedScene)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentDataError($"expected an object {{\"scene\": ..., \"idea\": ..., \"solution\": [...]}}, found {ContentJson.Describe(root.ValueKind)}.");
        ContentJson.OnlyFields(root, FileFields);

        string scene = ReadScene(root, expectedScene);
        string idea = ReadIdea(root);
        double timeLimit = LevelSolution.DefaultTimeLimit;
        if (root.TryGetProperty("timeLimit", out JsonElement limit))
            timeLimit = ContentJson.DoubleValue(limit, "\"timeLimit\" (seconds)", min: 0, max: LevelSolution.MaxTimeLimit, minExclusive: true);

        if (!root.TryGetProperty("solution", out JsonElement solutionList))
            throw new ContentDataError("\"solution\" is missing: the list of timed clicks that wins the level.");
        List<ScriptedClick> clicks = ReadClickList(solutionList, "\"solution\"", timeLimit);

        var failing = new List<FailingSequence>();
        if (root.TryGetProperty("failing", out JsonElement failingList)) ReadFailing(failingList, failing, timeLimit);

        // From here on a click's position means its place in time, not in the file: clicks written
        // at 2 s and then 1 s are compared as 1 s, 2 s.
        IReadOnlyList<ScriptedClick> inOrder = InputScript.InTimeOrder(clicks);
        IReadOnlyList<IReadOnlyList<string>> accepted = Array.Empty<IReadOnlyList<string>>();
        if (root.TryGetProperty("accepted", out JsonElement acceptedList)) accepted = ReadAccepted(acceptedList, inOrder);
        IReadOnlyList<IReadOnlyList<string>> rooms = Array.Empty<IReadOnlyList<string>>();
        // Comes after "accepted" because ReadRooms also checks that each accepted order stays
        // within one room.
        if (root.TryGetProperty("rooms", out JsonElement roomList)) rooms = ReadRooms(roomList, inOrder, accepted);

        double? timingWindow = null;
        if (root.TryGetProperty("timingWindow", out JsonElement window))
        {
            timingWindow = ContentJson.DoubleValue(window, "\"timingWindow\" (seconds)", min: 0, minExclusive: true);
            // The bound is strict: 0.4 passes, while 1 is refused because it equals the window a
            // level has without this field.
            if (timingWindow >= LevelSolution.ClickWindow)
                throw new ContentDataError($"\"timingWindow\" is {ContentJson.Show(timingWindow.Value)}; a level about timing allows its clicks less than " +
                    $"the {ContentJson.Show(LevelSolution.ClickWindow)} s every level allows, so give less or leave the field out.");
        }

        return new LevelSolution(scene, idea, inOrder, failing, timeLimit) { Accepted = accepted, TimingWindow = timingWindow, Rooms = rooms };
    }

    /// <summary>The solution's clicks as an order of entity names; null when a click aims at a point instead.</summary>
    public static IReadOnlyList<string>? OrderOf(IReadOnlyList<ScriptedClick> clicks)
    {
        // One click aimed at a point makes the whole result null, since the order can then not be
        // told by names. An empty list gives an empty order, not null, so callers must keep the
        // two apart.
        var names = new string[clicks.Count];
        for (int i = 0; i < names.Length; i++)
        {
            if (clicks[i].Target != ClickTarget.Entity) return null;
            // The ! relies on entity clicks carrying a name, as those made by
            // ScriptedClick.OnEntity do.
            names[i] = clicks[i].EntityName!;
        }
        return names;
    }

    /// <summary>
    /// Returns the orders as they stand in the file. Each is non-empty, repeats no pin, and differs
    /// from the solution and from the other orders; names are compared exactly, case included.
    /// </summary>
    private static List<IReadOnlyList<string>> ReadAccepted(JsonElement value, IReadOnlyList<ScriptedClick> solution)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw new ContentDataError($"\"accepted\" must be a list of orders, each a list of pin names like [\"Llave 2\", \"Llave 1\"]; found {ContentJson.Describe(value.ValueKind)}.");
        // Tested before the entries are looked at, so even an empty "accepted" list needs a
        // solution whose clicks name entities.
        if (OrderOf(solution) is not { } intended)
            throw new ContentDataError("\"accepted\" names other orders of the solution's pins, so every click of \"solution\" must name its pin with \"entity\".");

        var orders = new List<IReadOnlyList<string>>();
        int index = 0;
        foreach (JsonElement entry in value.EnumerateArray())
        {
            try
            {
                // The kind is tested first because GetArrayLength throws InvalidOperationException
                // on anything but an array. Refusing an empty order here is also what lets
                // ReadRooms take the first pin of an accepted order without a check.
                if (entry.ValueKind != JsonValueKind.Array || entry.GetArrayLength() == 0)
                    throw new ContentDataError($"expected a list of pin names like [\"Llave 2\", \"Llave 1\"], found {ContentJson.Show(entry)}.");
                var order = new List<string>();
                foreach (JsonElement name in entry.EnumerateArray())
                {
                    // GetString throws on a number or an object, so such a value becomes null and
                    // gets the same error as a blank name.
                    string? pin = name.ValueKind == JsonValueKind.String ? name.GetString() : null;
                    if (string.IsNullOrWhiteSpace(pin)) throw new ContentDataError($"{ContentJson.Show(name)} is not a pin's name.");
                    if (order.Contains(pin)) throw new ContentDataError($"\"{pin}\" is pulled twice; a pulled pin is gone.");
                    order.Add(pin);
                }
                // With the solution Llave 1, Llave 2, the entry Llave 2, Llave 1 passes and Llave
                // 1, Llave 2 is refused.
                if (order.SequenceEqual(intended)) throw new ContentDataError("this is the solution's own order.");
                for (int i = 0; i < orders.Count; i++)
                    if (orders[i].SequenceEqual(order)) throw new ContentDataError($"the same order as \"accepted\" entry {i}.");
                orders.Add(order);
            }
            catch (ContentDataError ex)
            {
                // The checks above don't say which entry they were reading; the place, counted
                // from 0, is added here once for them all.
                throw new ContentDataError($"\"accepted\" entry {index}: {ex.Message}");
            }
            index++;
        }
        return orders;
    }

    // A room's pins can be clicked only while the room is on screen, so the solution goes through the rooms in order;
    // an accepted order is another way through one room.
    private static List<IReadOnlyList<string>> ReadRooms(JsonElement value, IReadOnlyList<ScriptedClick> solution,
        IReadOnlyList<IReadOnlyList<string>> accepted)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < 2)
            throw new ContentDataError($"\"rooms\" must list the pins of each room of a run, room by room, like [[\"Llave 1\"], [\"Llave 2\", \"Llave 3\"]], " +
                $"at least two rooms; found {ContentJson.Show(value)}.");
        if (OrderOf(solution) is not { } intended)
            throw new ContentDataError("\"rooms\" groups the pins by room, so every click of \"solution\" must name its pin with \"entity\".");

        var rooms = new List<IReadOnlyList<string>>();
        int index = 0;
        foreach (JsonElement entry in value.EnumerateArray())
        {
            try
            {
                if (entry.ValueKind != JsonValueKind.Array || entry.GetArrayLength() == 0)
                    throw new ContentDataError($"expected a list of the room's pin names like [\"Llave 1\", \"Llave 2\"], found {ContentJson.Show(entry)}.");
                var pins = new List<string>();
                foreach (JsonElement name in entry.EnumerateArray())
                {
                    string? pin = name.ValueKind == JsonValueKind.String ? name.GetString() : null;
                    if (string.IsNullOrWhiteSpace(pin)) throw new ContentDataError($"{ContentJson.Show(name)} is not a pin's name.");
                    if (pins.Contains(pin)) throw new ContentDataError($"\"{pin}\" is named twice.");
                    // The list rooms holds the finished rooms and pins the one being read, so both
                    // are searched. This gives a pin a single room, which RoomOf depends on
                    // because it returns the first match.
                    for (int r = 0; r < rooms.Count; r++)
                        if (rooms[r].Contains(pin)) throw new ContentDataError($"\"{pin}\" is in room {r + 1} already; a pin stands in one room.");
                    pins.Add(pin);
                }
                rooms.Add(pins);
            }
            catch (ContentDataError ex)
            {
                throw new ContentDataError($"\"rooms\" entry {index} (room {index + 1}): {ex.Message}");
            }
            index++;
        }

        // A throwaway object, made to use the same RoomOf lookup that callers of the finished
        // solution get. RoomOf reads nothing but Rooms, so the blank scene and idea and the limit
        // of 1 have no effect.
        var view = new LevelSolution("", "", solution, Array.Empty<FailingSequence>(), 1) { Rooms = rooms };
        // The room of the latest pull, counted from 0; it may stay or grow but not fall. With
        // rooms [[A], [B, C]], the solution A, C, B gives 0, 1, 1 and passes, while B, A gives 1,
        // 0 and is refused.
        int reached = 0;
        for (int i = 0; i < intended.Count; i++)
        {
            int room = view.RoomOf(intended[i]);
            if (room < 0) throw new ContentDataError($"\"solution\": entry {i} pulls \"{intended[i]}\", which is in no room of \"rooms\".");
            if (room < reached)
                throw new ContentDataError($"\"solution\": entry {i} pulls \"{intended[i]}\" of room {room + 1} after a pin of room {reached + 1}; " +
                    "a room's pins can be pulled only while it is on screen, so the solution goes room by room.");
            reached = room;
        }
        // The loop above lets the solution jump ahead, say from room 0 to room 2, so a room passed
        // over is caught here. A room may still list pins that the solution doesn't pull, as long
        // as it pulls one of them.
        for (int r = 0; r < rooms.Count; r++)
        {
            bool pulled = false;
            foreach (string pin in intended) pulled |= view.RoomOf(pin) == r;
            if (!pulled) throw new ContentDataError($"\"rooms\": the solution pulls no pin of room {r + 1}; every room is a puzzle of its own.");
        }
        for (int a = 0; a < accepted.Count; a++)
        {
            // The first pin decides the room for the whole order. A later pin that is in no room
            // gives -1, which differs from it, so the comparison below refuses that pin too.
            int room = view.RoomOf(accepted[a][0]);
            if (room < 0) throw new ContentDataError($"\"accepted\" entry {a} pulls \"{accepted[a][0]}\", which is in no room of \"rooms\".");
            foreach (string pin in accepted[a])
                if (view.RoomOf(pin) != room)
                    throw new ContentDataError($"\"accepted\" entry {a}: with \"rooms\", an accepted order is another way through one room, " +
                        $"so its pins must all be of one room; \"{pin}\" is not in the room of \"{accepted[a][0]}\".");
        }
        return rooms;
    }

    /// <summary>
    /// The name is compared exactly and returned as written, without trimming: "cueva" or "Cueva "
    /// does not match a file named for "Cueva".
    /// </summary>
    private static string ReadScene(JsonElement root, string expectedScene)
    {
        if (!root.TryGetProperty("scene", out JsonElement value)) throw new ContentDataError("\"scene\" is missing.");
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
            throw new ContentDataError($"\"scene\" must be the scene's name; found {ContentJson.Show(value)}.");
        string scene = value.GetString()!;
        if (scene != expectedScene)
            throw new ContentDataError($"\"scene\" is \"{scene}\", but the file is named for \"{expectedScene}\".");
        return scene;
    }

    private static string ReadIdea(JsonElement root)
    {
        if (!root.TryGetProperty("idea", out JsonElement value))
            throw new ContentDataError("\"idea\" is missing: say in one line what the level is about.");
        string? idea = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        // Line breaks are looked for before the trim, so one at the very end is refused too, while
        // spaces around the text are simply cut off.
        if (string.IsNullOrWhiteSpace(idea) || idea.IndexOfAny(new[] { '\n', '\r' }) >= 0)
            throw new ContentDataError($"\"idea\" must be one line of text saying what the level is about; found {ContentJson.Show(value)}.");
        return idea.Trim();
    }

    /// <summary>
    /// Adds to the caller's list as it goes. A throw leaves that list partly filled, which does no
    /// harm because Read then gives up the whole solution.
    /// </summary>
    private static void ReadFailing(JsonElement value, List<FailingSequence> into, double timeLimit)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw new ContentDataError($"\"failing\" must be a list of {{\"name\": ..., \"clicks\": [...]}}; found {ContentJson.Describe(value.ValueKind)}.");
        int index = 0;
        foreach (JsonElement entry in value.EnumerateArray())
        {
            // Starts with the number alone and gains the name once that is known, so the catch
            // below reports the entry as fully as it can.
            string place = $"\"failing\" entry {index}";
            try
            {
                if (entry.ValueKind != JsonValueKind.Object)
                    throw new ContentDataError($"expected an object {{\"name\": ..., \"clicks\": [...]}}, found {ContentJson.Describe(entry.ValueKind)}.");
                ContentJson.OnlyFields(entry, FailingFields);
                if (!entry.TryGetProperty("name", out JsonElement nameValue)) throw new ContentDataError("\"name\" is missing.");
                string? name = nameValue.ValueKind == JsonValueKind.String ? nameValue.GetString() : null;
                if (string.IsNullOrWhiteSpace(name))
                    throw new ContentDataError($"\"name\" must say what the sequence does wrong; found {ContentJson.Show(nameValue)}.");

                place = $"\"failing\" entry {index} (\"{name}\")";
                // LevelSolution.FindFailing returns the first sequence with a given name, so a
                // second one of that name could not be found by it.
                for (int i = 0; i < into.Count; i++)
                    if (into[i].Name == name) throw new ContentDataError($"the name is already used by \"failing\" entry {i}.");
                if (!entry.TryGetProperty("clicks", out JsonElement list))
                    throw new ContentDataError("\"clicks\" is missing (an empty list [] means: click nothing).");
                // Failing clicks are held to the same time limit as the solution and are sorted by
                // time in the same way.
                into.Add(new FailingSequence(name, InputScript.InTimeOrder(ReadClickList(list, "\"clicks\"", timeLimit))));
            }
            catch (ContentDataError ex)
            {
                throw new ContentDataError($"{place}: {ex.Message}");
            }
            index++;
        }
    }

    // Every click must come while the replay still runs.
    private static List<ScriptedClick> ReadClickList(JsonElement list, string field, double timeLimit)
    {
        List<ScriptedClick> clicks;
        try
        {
            clicks = InputScript.ReadClicks(list);
        }
        catch (ContentDataError ex)
        {
            // InputScript.ReadClicks is not told which list it reads, so the field's name is added
            // here.
            throw new ContentDataError($"{field}: {ex.Message}");
        }
        // The clicks are still in file order here, so the entry number matches the file; callers
        // sort afterwards. A click exactly at the limit passes: with 30 s, 30 is accepted and 30.5
        // refused.
        for (int i = 0; i < clicks.Count; i++)
            if (clicks[i].Time > timeLimit)
                throw new ContentDataError($"{field}: entry {i}: \"time\" is after the time limit of {ContentJson.Show(timeLimit)} s.");
        return clicks;
    }
}
