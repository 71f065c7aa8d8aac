using System.Numerics;
using Sendero.Platform.Input;
using Sendero.Platform.Scripts;

namespace Sendero.Headless;

/// <summary>
/// Plays an input script as the pointer: each click presses the button for one frame and releases it the next,
/// at the same point; a click due while another is still being released waits for the frame after. The runner
/// sets <see cref="Time"/> to the run's time before each frame.
/// </summary>
public sealed class ScriptedPointerSource : IPointerSource
{
    // frame × step can land a hair below a click's time (150 × 1/60 is not exactly 2.5 in binary).
    private const double TimeTolerance = 1e-9;

    private readonly IReadOnlyList<ScriptedClick> _clicks;
    private readonly Func<Vector2, Vector2> _worldToScreen;
    private readonly Func<string, Vector2?> _findEntity;
    private readonly List<string> _problems = new();
    private readonly List<ScriptedClick> _missed = new();
    private readonly List<string> _missedBecause = new();
    private const string NotThere = "found no active entity of that name";
    private const string OffScreen = "found it off the screen";

    private int _next;
    private bool _releaseDue;
    private bool _present;
    private Vector2 _position;

    /// <param name="clicks">In time order.</param>
    /// <param name="worldToScreen">World units to design pixels, the inverse of the pointer's camera.</param>
    /// <param name="findEntity">The world position of the first active entity of a name, or null when there is none.</param>
    public ScriptedPointerSource(IReadOnlyList<ScriptedClick> clicks, Func<Vector2, Vector2> worldToScreen, Func<string, Vector2?> findEntity)
    {
        _clicks = clicks;
        _worldToScreen = worldToScreen;
        _findEntity = findEntity;
    }

    /// <summary>Seconds of frame time at the end of the frame about to run.</summary>
    public double Time { get; set; }

    /// <summary>Clicks that could not be made (an entity that was not there, or off the screen), in order.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>The clicks of <see cref="Problems"/>: on an entity that was not there at their time, or off the screen.</summary>
    public IReadOnlyList<ScriptedClick> Missed => _missed;

    /// <summary>Why each click of <see cref="Missed"/> was not made: "found no active entity of that name", "found it off the screen".</summary>
    public IReadOnlyList<string> MissedBecause => _missedBecause;

    /// <summary>Told of each problem as it happens (the runner logs it).</summary>
    public Action<string>? ProblemReported { get; set; }

    /// <summary>Clicks not yet made.</summary>
    public int Remaining => _clicks.Count - _next;

    /// <summary>The first frame of a run at this frame time by whose end a click of this time is due (frame 1 builds
    /// the scene). Two scripts whose clicks fall due in the same frames, in the same order, play alike.</summary>
    public static int DueFrame(double time, double frameTime)
    {
        int frame = (int)Math.Clamp(Math.Ceiling((time - TimeTolerance) / frameTime), 1, int.MaxValue);
        while (frame > 1 && time <= (frame - 1) * frameTime + TimeTolerance) frame--;
        while (time > frame * frameTime + TimeTolerance) frame++;
        return frame;
    }

    public PointerSample Read()
    {
        if (_releaseDue)
        {
            _releaseDue = false;
            return new PointerSample(_position, false, true);
        }
        while (_next < _clicks.Count && _clicks[_next].Time <= Time + TimeTolerance)
        {
            ScriptedClick click = _clicks[_next++];
            if (!TryAim(click, out Vector2 screen)) continue;
            _position = screen;
            _present = true;
            _releaseDue = true;
            return new PointerSample(_position, true, true);
        }
        return new PointerSample(_position, false, _present);
    }

    private bool Miss(ScriptedClick click, string why, string problem)
    {
        _missed.Add(click);
        _missedBecause.Add(why);
        _problems.Add(problem);
        ProblemReported?.Invoke(problem);
        return false;
    }

    private bool TryAim(ScriptedClick click, out Vector2 screen)
    {
        switch (click.Target)
        {
            case ClickTarget.Screen:
                screen = click.Point;
                return true;
            case ClickTarget.World:
                screen = _worldToScreen(click.Point);
                return true;
            default:
                Vector2? at = _findEntity(click.EntityName!);
                if (at is Vector2 world)
                {
                    screen = _worldToScreen(world);
                    // A person clicks only what he sees: the entity of a room still to come is out of reach.
                    if (PointerInput.OnPicture(screen)) return true;
                    return Miss(click, OffScreen, $"Input script: the click at {click.Time:0.###} s found \"{click.EntityName}\" off the screen.");
                }
                screen = default;
                return Miss(click, NotThere, $"Input script: the click at {click.Time:0.###} s found no active entity named \"{click.EntityName}\".");
        }
    }
}
