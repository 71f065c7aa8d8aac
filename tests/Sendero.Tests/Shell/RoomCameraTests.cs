/*
 * Drives a RoomCamera through an Engine with one scene built in code, and reads back positions and
 * the times kept in LevelOutcome. Start loads the scene and runs its first frame; a test then
 * places the hero, and Run or RunFrame advances the game in fixed steps. Start has to come first,
 * since the entities are made by Build.
 */
using System.Numerics;
using Sendero.Game.LevelEnd;
using Sendero.Game.Shell;
using Sendero.Platform;
using Sendero.Platform.Entities;
using Sendero.Platform.Rendering;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Tests.Shell;

/// <summary>A run's view in a scene of three rooms 5.4 apart, a camera and a sky it carries, and a hero the test
/// moves by hand.</summary>
public sealed class RoomCameraTests
{
    /// <summary>
    /// Room middles lie at x = 0, 5.4 and 10.8, so the borders between rooms are at 2.7 and 8.1.
    /// </summary>
    private const float Pitch = 5.4f;
    private const float Move = 1f;

    private readonly Engine _engine;
    private Entity _hero = null!;
    private Entity _camera = null!;
    private Entity _sky = null!;
    private RoomCamera _view = null!;

    public RoomCameraTests()
    {
        // The Guid gives each test case a data path of its own.
        _engine = new Engine(AppServices.ForTests(Path.Combine(Path.GetTempPath(), "sendero-rooms-" + Guid.NewGuid().ToString("N"))),
            new CodeSceneSource().Add("RunMode1", Build));
    }

    private void Build(Scene s)
    {
        _hero = s.CreateEntity("Player");
        _hero.Position = new Vector2(-2f, -3.5f);
        _camera = s.CreateEntity("Main Camera");
        _camera.Tag = Camera.MainCameraTag;
        _camera.AddComponent<Camera>();
        _sky = s.CreateEntity("Sky");
        var rooms = new List<Entity>();
        for (int i = 0; i < 3; i++)
        {
            Entity room = s.CreateEntity("Room" + (i + 1));
            room.Position = new Vector2(i * Pitch, 0f);
            rooms.Add(room);
        }
        _view = s.CreateEntity("RoomCamera").AddComponent<RoomCamera>();
        _view.Hero = _hero;
        _view.Rooms = rooms;
        _view.Carried = new List<Entity> { _camera, _sky };
        _view.MoveSeconds = Move;
    }

    private void Start(float dt)
    {
        _engine.LoadScene("RunMode1");
        _engine.RunFrame(dt);
    }

    private void Run(float seconds, float dt)
    {
        // Rounded because a float quotient can fall just under the whole number, and a plain cast
        // would then lose a frame: 0.5 s at 1/60 must give 30.
        int frames = (int)Math.Round(seconds / dt);
        for (int i = 0; i < frames; i++) _engine.RunFrame(dt);
    }

    private LevelOutcome Outcome => LevelOutcome.Of(_engine);

    [Theory]
    [InlineData(1f / 30)]
    [InlineData(1f / 60)]
    [InlineData(1f / 144)]
    public void WalkingIntoTheNextRoomSlidesTheViewThereEasedAndInTheSameGameTimeAtEveryFrameTime(float dt)
    {
        Start(dt);
        Assert.Equal(Vector2.Zero, _camera.Position);
        Run(1f, dt);
        Assert.Equal(Vector2.Zero, _camera.Position);

        // Past the wall between the rooms, nearer the second room's middle than the first's.
        _hero.Position = new Vector2(2.8f, -3.5f);
        double stepped = _engine.Time.Now;
        var seen = new List<float>();
        // Half a frame of slack absorbs the rounding in the summed t, so the loop runs 30, 60 or
        // 144 frames, one second in each case.
        for (float t = 0; t < Move - dt / 2; t += dt)
        {
            _engine.RunFrame(dt);
            seen.Add(_camera.Position.X);
            Assert.Equal(_camera.Position, _sky.Position);
        }

        Assert.Equal(new Vector2(Pitch, 0f), _camera.Position);
        Assert.Equal(1, _view.Room);
        // Eased: slow at each end, half way in the middle, never back.
        Assert.All(seen.Zip(seen.Skip(1)), pair => Assert.True(pair.Second >= pair.First));
        // This entry is the view after half the frames, such as the 15th of 30, and must lie
        // between 2.16 and 3.24.
        Assert.InRange(seen[seen.Count / 2 - 1], 0.4f * Pitch, 0.6f * Pitch);
        Assert.True(seen[0] < 0.05f * Pitch, $"the view jumped to {seen[0]} in its first frame");
        Assert.Equal(2, Outcome.RoomsEnteredAt.Count);
        // Index 0 is the starting room. A room is entered in the first frame that finds the hero
        // there, and shown when the slide ends.
        Assert.Equal(stepped + dt, Outcome.RoomsEnteredAt[1], 4);
        Assert.Equal(2, Outcome.RoomsShownAt.Count);
        Assert.Equal(stepped + Move, Outcome.RoomsShownAt[1], 4);
    }

    [Fact]
    public void TheViewNeverGoesBackAndAPauseHoldsItWhereItIs()
    {
        Start(1f / 60);
        _hero.Position = new Vector2(3f, -3.5f);
        Run(0.5f, 1f / 60);
        Vector2 halfway = _camera.Position;
        _engine.Time.TimeScale = 0f;
        Run(1f, 1f / 60);
        Assert.Equal(halfway, _camera.Position);
        Assert.Single(Outcome.RoomsShownAt);

        _engine.Time.TimeScale = 1f;
        // The hero is back in the first room with half the slide still to go; the view must finish
        // it and stay.
        _hero.Position = new Vector2(-1f, -3.5f);
        Run(1f, 1f / 60);
        Assert.Equal(new Vector2(Pitch, 0f), _camera.Position);
        Assert.Equal(1, _view.Room);
    }

    [Fact]
    public void ALeapOverARoomTakesTheViewToTheRoomTheHeroLandsInAndCountsTheRoomPassedOver()
    {
        Start(1f / 60);
        // 11.8, nearest to the third middle at 10.8.
        _hero.Position = new Vector2(2 * Pitch + 1f, -3.5f);
        Run(1.2f, 1f / 60);

        Assert.Equal(new Vector2(2 * Pitch, 0f), _camera.Position);
        Assert.Equal(3, Outcome.RoomsEnteredAt.Count);
        // The room passed over gets the same time as the one landed in, so no room lacks an entry.
        Assert.Equal(Outcome.RoomsEnteredAt[1], Outcome.RoomsEnteredAt[2]);
        Assert.Equal(3, Outcome.RoomsShownAt.Count);
        Assert.Equal(Outcome.RoomsShownAt[1], Outcome.RoomsShownAt[2]);
    }

    /// <summary>
    /// 2.6 and 2.8 lie on either side of the border at 2.7; -2 and 40 lie outside the row and fall
    /// to its end rooms. The height of 3 is the same distance from each middle and decides nothing.
    /// </summary>
    [Theory]
    [InlineData(-2f, 0)]
    [InlineData(2.6f, 0)]
    [InlineData(2.8f, 1)]
    [InlineData(9f, 2)]
    [InlineData(40f, 2)]
    public void APointBelongsToTheRoomWhoseMiddleIsNearest(float x, int room)
    {
        Start(1f / 60);
        Assert.Equal(room, _view.RoomAt(new Vector2(x, 3f)));
    }
}
