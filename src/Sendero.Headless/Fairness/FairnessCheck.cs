using System.Text;
using Sendero.Platform.Scripts;
using Sendero.Platform.Services;

namespace Sendero.Headless;

/// <summary>
/// Proves that a level enforces its idea: plays it every way <see cref="FairnessPlan"/> lists and reports each
/// leak, a play that wins other than by the solution's order (or one the file accepts), a loss of the solution
/// within its window, a pin no winning play needs. A run whose solution file groups its pins by room is proved room
/// by room: each room's plays follow the solution through the rooms before it, start once the room is on screen
/// (as the solution, replayed first, brings it there) and win when the hero walks into the next room.
/// <para>
/// Every level's plays go into one batch of replays side by side. Plays are run shortest first, so that a
/// play can share the replay of its first clicks when that replay ended (the hero died, or won) before the
/// next click was due: up to then the two are the same frames, so the end is the same. Plays that press
/// the same pins in the same frames are one replay too (together and within 33 ms mostly are, at 1/60 s).
/// </para>
/// </summary>
public sealed class FairnessCheck
{
    private readonly GameSetup _setup;

    /// <param name="setup">The folders and settings of the levels; their content is read once for the whole check.</param>
    public FairnessCheck(GameSetup setup, double frameTime)
    {
        _setup = setup;
        FrameTime = frameTime;
    }

    public double FrameTime { get; }

    /// <summary>Replays running at once; 0 for one per core.</summary>
    public int Parallelism { get; init; }

    /// <summary>Threads the last run used.</summary>
    public int ThreadsUsed { get; private set; }

    /// <summary>Checks the levels; one report each, in the order given.</summary>
    public IReadOnlyList<FairnessReport> Run(IReadOnlyList<string> levels)
    {
        var batch = new ReplayBatch(_setup, FrameTime) { Parallelism = Parallelism };
        ThreadsUsed = batch.EffectiveParallelism;
        var works = new LevelWork?[levels.Count];
        var reports = new FairnessReport?[levels.Count];
        for (int i = 0; i < levels.Count; i++)
        {
            works[i] = Prepare(levels[i], batch.Shared, out string? problem);
            if (problem is not null) reports[i] = NotChecked(levels[i], problem);
        }

        int longest = 0;
        foreach (LevelWork? work in works)
            if (work is not null)
                foreach (FairnessPlay play in work.Plays) longest = Math.Max(longest, play.Clicks.Count);
        for (int clicks = 0; clicks <= longest; clicks++) RunPlaysOf(clicks, works, batch);

        for (int i = 0; i < levels.Count; i++) reports[i] ??= Judge(works[i]!);
        return reports!;
    }

    // A level read, its pins found and its plays listed, one scope (the level, or each room of a run) after another;
    // the replays' ends are filled in by clicks count.
    private sealed class LevelWork(string level, LevelSolution solution, IReadOnlyList<string> pins, IReadOnlyList<string> intended,
        IReadOnlyList<FairnessScope> scopes)
    {
        public string Level { get; } = level;
        public LevelSolution Solution { get; } = solution;
        public IReadOnlyList<string> Pins { get; } = pins;
        public IReadOnlyList<string> Intended { get; } = intended;
        public IReadOnlyList<FairnessScope> Scopes { get; } = scopes;
        public List<FairnessPlay>[] ScopePlays { get; } = scopes.Select(FairnessPlan.For).ToArray();
        public IEnumerable<FairnessPlay> Plays => ScopePlays.SelectMany(p => p);
        public Dictionary<string, ReplayResult> Ends { get; } = new(StringComparer.Ordinal);
        public int[] Replays { get; } = new int[scopes.Count];
        public double[] SecondsPlayed { get; } = new double[scopes.Count];
    }

    private LevelWork? Prepare(string level, SharedContent shared, out string? problem)
    {
        SolutionFile.Result read = SolutionFile.LoadFor(_setup.SceneFolder, level);
        if (read.Error is not null)
        {
            problem = read.Error;
            return null;
        }
        LevelSolution solution = read.Solution!;

        LevelPins.Result found;
        ReplayResult? played = null;
        string data = LevelReplay.CreateFreshDataFolder();
        try
        {
            GameSetup setup = _setup.ForSharedRun(shared, new DataFolder(data), new RecordingUrlOpener());
            using (EngineLease lease = setup.LeaseEngine()) found = LevelPins.Find(lease.Engine, level, FrameTime);
            // A run's rooms are played from the moment the solution brings each one on screen.
            if (found.Error is null && solution.Rooms.Count > 0)
            {
                using EngineLease lease = setup.LeaseEngine();
                played = LevelReplay.Play(lease.Engine, level, solution.Solution, FrameTime, solution.TimeLimit);
            }
        }
        finally
        {
            LevelReplay.DeleteDataFolder(data);
        }
        if (found.Error is not null)
        {
            problem = found.Error;
            return null;
        }
        IReadOnlyList<string> pins = found.Pins!;
        IReadOnlyList<string> intended = SolutionFile.OrderOf(solution.Solution) ?? Array.Empty<string>();
        if (solution.Rooms.Count == 0)
        {
            problem = CheckOrders(solution, pins, found.RoomCount);
            return problem is null ? new LevelWork(level, solution, pins, intended, new[] { FairnessScope.Whole(pins, solution) }) : null;
        }

        problem = CheckRooms(solution, found) ?? CheckRoomsShown(solution, played!);
        if (problem is not null) return null;
        List<FairnessScope> scopes = FairnessScope.RoomsOf(solution, played!.RoomsShownAt);
        foreach (FairnessScope scope in scopes)
        {
            if (CheckOrders(scope.Solution, scope.Pins, 0) is string wrong)
            {
                problem = $"room {scope.Room + 1}: {wrong}";
                return null;
            }
        }
        return new LevelWork(level, solution, pins, intended, scopes);
    }

    // The solution and every accepted order must pull pins of the level (or of the room), each once.
    private static string? CheckOrders(LevelSolution solution, IReadOnlyList<string> pins, int sceneRooms)
    {
        IReadOnlyList<string>? intended = SolutionFile.OrderOf(solution.Solution);
        if (pins.Count == 0) return "the level has no pin to pull";
        if (pins.Count > FairnessPlan.MaxPins)
            return $"{pins.Count} pins have too many orders to play; the check takes at most {FairnessPlan.MaxPins}" +
                   (sceneRooms > 1 ? $" (the scene has {sceneRooms} rooms: group the pins by room with \"rooms\" in the solution file)" : "");
        if (solution.Solution.Count == 0) return "the solution has no clicks";
        if (intended is null) return "a click of the solution aims at a point; the check needs every click to name its pin with \"entity\"";
        for (int i = 0; i < intended.Count; i++)
        {
            if (!pins.Contains(intended[i])) return $"the solution's click {i} names \"{intended[i]}\", which is not a pin of the level ({string.Join(", ", pins)})";
            for (int j = 0; j < i; j++)
                if (intended[j] == intended[i]) return $"the solution pulls \"{intended[i]}\" twice";
        }
        for (int a = 0; a < solution.Accepted.Count; a++)
            foreach (string pin in solution.Accepted[a])
                if (!pins.Contains(pin)) return $"accepted order {a} names \"{pin}\", which is not a pin of the level ({string.Join(", ", pins)})";
        return null;
    }

    // The file's rooms must be the scene's: as many, and each pin in the room it stands in.
    private static string? CheckRooms(LevelSolution solution, LevelPins.Result found)
    {
        IReadOnlyList<string> pins = found.Pins!;
        if (found.RoomCount == 0) return "the solution file groups the pins by room, but the scene has no room camera";
        if (found.RoomCount != solution.Rooms.Count)
            return $"the solution file lists {Wording.Count(solution.Rooms.Count, "room")}, but the scene's room camera has {found.RoomCount}";
        for (int i = 0; i < pins.Count; i++)
        {
            int listed = solution.RoomOf(pins[i]);
            if (listed < 0) return $"the pin \"{pins[i]}\" is in no room of the solution file; it stands in room {found.PinRooms[i] + 1}";
            if (listed != found.PinRooms[i]) return $"the solution file puts \"{pins[i]}\" in room {listed + 1}, but it stands in room {found.PinRooms[i] + 1}";
        }
        for (int r = 0; r < solution.Rooms.Count; r++)
            foreach (string pin in solution.Rooms[r])
                if (!pins.Contains(pin)) return $"room {r + 1} names \"{pin}\", which is not a pin of the level ({string.Join(", ", pins)})";
        return null;
    }

    // Each room is played once it is on screen, so the solution must bring the hero into every room, and click a
    // room's pins only once it is there.
    private static string? CheckRoomsShown(LevelSolution solution, ReplayResult played)
    {
        IReadOnlyList<double> shown = played.RoomsShownAt;
        if (shown.Count < solution.Rooms.Count)
            return $"the solution brings only {Wording.Count(shown.Count, "room")} of {solution.Rooms.Count} on screen ({played.Describe()})";
        foreach (ScriptedClick click in solution.Solution)
        {
            int room = solution.RoomOf(click.EntityName!);
            if (click.Time < shown[room] + FairnessPlan.EarliestClick - 1e-9)
                return $"the solution pulls \"{click.EntityName}\" at {FairnessReport.Seconds(click.Time)} s, before room {room + 1} is on screen " +
                       $"(at {FairnessReport.Seconds(shown[room])} s; the earliest click there is {FairnessReport.Seconds(shown[room] + FairnessPlan.EarliestClick)} s)";
        }
        return null;
    }

    private void RunPlaysOf(int clickCount, LevelWork?[] works, ReplayBatch batch)
    {
        // Plays pressed in the same frames on the same pins, as long as every click finds its pin: one replay
        // stands for them all when it shows that every click did.
        var groups = new Dictionary<string, PressGroup>(StringComparer.Ordinal);
        foreach (LevelWork? work in works)
        {
            if (work is null) continue;
            foreach (FairnessPlay play in work.Plays)
            {
                if (play.Clicks.Count != clickCount) continue;
                string key = DueKey(play, clickCount);
                if (work.Ends.ContainsKey(key)) continue;
                if (clickCount > 0 && work.Ends.TryGetValue(DueKey(play, clickCount - 1), out ReplayResult? first)
                    && first.Frames < ScriptedPointerSource.DueFrame(play.Clicks[^1].Time, FrameTime))
                {
                    work.Ends[key] = first;
                    continue;
                }
                string group = work.Level + "\n" + play.GoalRoom + "\n" + PressKey(play.Clicks);
                if (groups.TryGetValue(group, out PressGroup? pressed)) pressed.Add(key, play);
                else groups[group] = new PressGroup(work, key, play);
            }
        }

        var heads = new List<PressGroup>(groups.Values);
        ReplayResult[] results = Play(heads.ConvertAll(g => (g.Work, g.Plays[0])), batch);
        var again = new List<(LevelWork, FairnessPlay)>();
        for (int i = 0; i < heads.Count; i++)
        {
            PressGroup g = heads[i];
            g.Work.Ends[g.Keys[0]] = results[i];
            for (int m = 1; m < g.Keys.Count; m++)
            {
                if (results[i].ClicksMissed == 0) g.Work.Ends[g.Keys[m]] = results[i];
                else again.Add((g.Work, g.Plays[m]));
            }
        }
        // A click found nothing, so the next one may have been pressed sooner: those plays run on their own.
        ReplayResult[] own = Play(again, batch);
        for (int i = 0; i < again.Count; i++) again[i].Item1.Ends[DueKey(again[i].Item2, clickCount)] = own[i];
    }

    private static ReplayResult[] Play(List<(LevelWork Work, FairnessPlay Play)> plays, ReplayBatch batch)
    {
        var jobs = new List<ReplayJob>(plays.Count);
        foreach (var (work, play) in plays) jobs.Add(new ReplayJob(work.Level, play.Clicks, work.Solution.TimeLimit) { GoalRoom = play.GoalRoom });
        ReplayResult[] results = batch.Run(jobs);
        for (int i = 0; i < results.Length; i++)
        {
            int scope = plays[i].Play.Room ?? 0;
            plays[i].Work.Replays[scope]++;
            plays[i].Work.SecondsPlayed[scope] += results[i].SecondsPlayed;
        }
        return results;
    }

    // The plays of one level that press the same pins in the same frames, each kept under its own due frames.
    private sealed class PressGroup
    {
        public PressGroup(LevelWork work, string key, FairnessPlay play)
        {
            Work = work;
            Add(key, play);
        }

        public LevelWork Work { get; }
        public List<string> Keys { get; } = new();
        public List<FairnessPlay> Plays { get; } = new();

        public void Add(string key, FairnessPlay play)
        {
            if (Keys.Contains(key)) return;
            Keys.Add(key);
            Plays.Add(play);
        }
    }

    // Plays whose first clicks fall due in the same frames on the same pins, towards the same goal, are the same replay
    // that far.
    private string DueKey(FairnessPlay play, int count)
    {
        IReadOnlyList<ScriptedClick> clicks = play.Clicks;
        var key = new StringBuilder();
        key.Append(play.GoalRoom).Append('>');
        for (int i = 0; i < count; i++)
            key.Append(ScriptedPointerSource.DueFrame(clicks[i].Time, FrameTime)).Append(':').Append(clicks[i].EntityName).Append('|');
        return key.ToString();
    }

    // The frames the pointer presses in when every click finds its pin: a press is released the next frame,
    // so a click due then waits for the one after.
    private string PressKey(IReadOnlyList<ScriptedClick> clicks)
    {
        var key = new StringBuilder();
        int pressed = int.MinValue / 2;
        for (int i = 0; i < clicks.Count; i++)
        {
            pressed = Math.Max(ScriptedPointerSource.DueFrame(clicks[i].Time, FrameTime), pressed + 2);
            key.Append(pressed).Append(':').Append(clicks[i].EntityName).Append('|');
        }
        return key.ToString();
    }

    private FairnessReport Judge(LevelWork work)
    {
        var reports = new List<FairnessReport>(work.Scopes.Count);
        for (int i = 0; i < work.Scopes.Count; i++) reports.Add(JudgeScope(work, i));
        if (work.Solution.Rooms.Count == 0) return reports[0];

        var leaks = new List<FairnessLeak>();
        foreach (FairnessReport room in reports)
            foreach (FairnessLeak leak in room.Leaks) leaks.Add(leak with { Text = $"room {room.Room + 1}: {leak.Text}" });
        return new FairnessReport
        {
            Level = work.Level,
            Pins = work.Pins,
            Intended = work.Intended,
            Rooms = reports,
            Leaks = leaks,
            Traps = reports.SelectMany(r => r.Traps).ToArray(),
            Plays = reports.Sum(r => r.Plays),
            Replays = reports.Sum(r => r.Replays),
            SecondsPlayed = reports.Sum(r => r.SecondsPlayed),
            Results = reports.SelectMany(r => r.Results).ToArray(),
        };
    }

    private FairnessReport JudgeScope(LevelWork work, int index)
    {
        FairnessScope scope = work.Scopes[index];
        List<FairnessPlay> plays = work.ScopePlays[index];
        var results = new List<(FairnessPlay, ReplayResult)>(plays.Count);
        foreach (FairnessPlay play in plays) results.Add((play, work.Ends[DueKey(play, play.Clicks.Count)]));
        IReadOnlyList<string> intended = SolutionFile.OrderOf(scope.Solution.Solution)!;
        var judge = new FairnessJudge(scope.Solution, scope.Pins, intended, FrameTime);
        return new FairnessReport
        {
            Level = work.Level,
            Room = scope.Room,
            Pins = scope.Pins,
            Intended = intended,
            Leaks = judge.Leaks(results, out IReadOnlyList<string> traps),
            Traps = traps,
            Starts = FairnessPlan.StartTimes(scope),
            Plays = plays.Count,
            Replays = work.Replays[index],
            SecondsPlayed = work.SecondsPlayed[index],
            Results = results,
        };
    }

    private static FairnessReport NotChecked(string level, string problem) => new()
    {
        Level = level,
        Leaks = new[] { new FairnessLeak(LeakKind.NotChecked, Array.Empty<string>(), problem) },
    };
}
