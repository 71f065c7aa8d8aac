using System.Numerics;
using Sendero.Game.LevelEnd;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Shell;

/// <summary>
/// The view of a run: a chain of rooms in one scene, one room on screen at a time. When the hero walks into the
/// next room (he comes nearer its middle than the middle of the room he is in), the view slides on to it, eased in
/// and out over <see cref="MoveSeconds"/> of game time, and it never goes back. Everything in
/// <see cref="Carried"/> (the cameras, so the pointer follows, and the sky) is set where the view is.
/// The hero's arrival in each room and the room's on screen are reported to <see cref="LevelOutcome"/>.
/// </summary>
public sealed class RoomCamera : Behaviour
{
    /// <summary>Whom the view follows.</summary>
    [Required]
    public Entity? Hero;

    /// <summary>The rooms in the order the hero meets them; each one's position is where the view centres on it.</summary>
    public List<Entity> Rooms = new();

    /// <summary>Set where the view is: the main camera, the liquid and foreground views, the backdrop.</summary>
    public List<Entity> Carried = new();

    /// <summary>Game seconds the view takes from one room to the next.</summary>
    public float MoveSeconds = 1f;

    private int _room;
    private Vector2 _from;
    private Vector2 _at;
    private float _moved;
    private bool _moving;
    private bool _restingReported;

    /// <summary>The room the view shows, or is on its way to.</summary>
    public int Room => _room;

    /// <summary>The room whose middle is nearest a point: the room a pin or the hero stands in.</summary>
    public int RoomAt(Vector2 point)
    {
        int nearest = 0;
        for (int i = 1; i < Rooms.Count; i++)
            if (Vector2.DistanceSquared(point, Rooms[i].Position) < Vector2.DistanceSquared(point, Rooms[nearest].Position)) nearest = i;
        return nearest;
    }

    protected override void OnCreate()
    {
        // Placed before the first pointer phase, so a click in the first frame already finds the first room.
        if (Rooms.Count == 0) return;
        _at = Rooms[0].Position;
        Place(_at);
    }

    protected override void OnFirstFrame() => LevelOutcome.RoomEntered(this, 0);

    protected override void OnFrame()
    {
        if (Rooms.Count == 0 || Hero is null) return;
        Vector2 hero = Hero.Position;
        while (_room + 1 < Rooms.Count
               && Vector2.DistanceSquared(hero, Rooms[_room + 1].Position) < Vector2.DistanceSquared(hero, Rooms[_room].Position))
        {
            _room++;
            LevelOutcome.RoomEntered(this, _room);
            _from = _at;
            _moved = 0f;
            _moving = true;
            _restingReported = false;
        }

        if (_moving)
        {
            _moved += Time.DeltaTime;
            // A sum of frame times falls a hair short of the whole: the last frame of the move arrives all the same.
            float t = MoveSeconds > 0f ? _moved / MoveSeconds : 1f;
            if (t > 1f - 1e-4f) t = 1f;
            _at = Vector2.Lerp(_from, Rooms[_room].Position, t * t * (3f - 2f * t));
            Place(_at);
            _moving = t < 1f;
        }
        if (!_moving && !_restingReported)
        {
            _restingReported = true;
            LevelOutcome.RoomShown(this, _room);
        }
    }

    private void Place(Vector2 at)
    {
        for (int i = 0; i < Carried.Count; i++)
            if (Carried[i] is not null) Carried[i].Position = at;
    }
}
