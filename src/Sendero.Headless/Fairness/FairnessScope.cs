using Sendero.Platform.Scripts;

namespace Sendero.Headless;

/// <summary>
/// What one set of the fairness check's plays is about: a whole level, or one room of a run. A room is played
/// with the rooms before it solved by the solution's own clicks (<see cref="Before"/>), from the moment it is on
/// screen, and it is won when the hero is through it: in the next room, or at the flag after the last.
/// </summary>
public sealed record FairnessScope(IReadOnlyList<string> Pins, LevelSolution Solution)
{
    /// <summary>The room (from 0), or null for a whole level.</summary>
    public int? Room { get; init; }

    /// <summary>The solution's clicks in the rooms before this one, played first in every play.</summary>
    public IReadOnlyList<ScriptedClick> Before { get; init; } = Array.Empty<ScriptedClick>();

    /// <summary>The earliest a player clicks here: as soon as the level, or the room, is on screen.</summary>
    public double Earliest { get; init; } = FairnessPlan.EarliestClick;

    /// <summary>The room whose reach wins a play; null for the flag.</summary>
    public int? GoalRoom { get; init; }

    /// <summary>A whole level.</summary>
    public static FairnessScope Whole(IReadOnlyList<string> pins, LevelSolution level) => new(pins, level);

    /// <summary>
    /// Each room of a run, from the times its rooms came on screen as the solution played: the room's pins and its
    /// share of the solution (with the accepted orders through it), after the earlier rooms' clicks.
    /// </summary>
    public static List<FairnessScope> RoomsOf(LevelSolution level, IReadOnlyList<double> roomsShownAt)
    {
        var scopes = new List<FairnessScope>();
        var before = new List<ScriptedClick>();
        for (int room = 0; room < level.Rooms.Count; room++)
        {
            var own = new List<ScriptedClick>();
            foreach (ScriptedClick click in level.Solution)
                if (level.RoomOf(click.EntityName!) == room) own.Add(click);
            var accepted = new List<IReadOnlyList<string>>();
            foreach (IReadOnlyList<string> order in level.Accepted)
                if (level.RoomOf(order[0]) == room) accepted.Add(order);

            LevelSolution part = level with { Solution = own, Accepted = accepted, Rooms = Array.Empty<IReadOnlyList<string>>() };
            scopes.Add(new FairnessScope(level.Rooms[room], part)
            {
                Room = room,
                Before = before.ToArray(),
                // The first room is up with the scene, as a level is.
                Earliest = room == 0 ? FairnessPlan.EarliestClick : roomsShownAt[room] + FairnessPlan.EarliestClick,
                GoalRoom = room + 1 < level.Rooms.Count ? room + 1 : null,
            });
            before.AddRange(own);
        }
        return scopes;
    }
}
