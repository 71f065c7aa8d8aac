/*
 * Runs routines as iterators, one step at a time, on the engine's thread of control. Start runs
 * the first step at once; Walk, entered once for timed waits and once for end-of-frame waits, runs
 * the later ones. After each step Advance stores the yielded wait on the routine, and Walk reads
 * it to decide when the next step is due. Stopping marks a routine finished but leaves it listed
 * until a walk ends, so indices stay valid while steps stop one another.
 */
using Sendero.Platform.Entities;

namespace Sendero.Platform.Routines;

/// <summary>
/// Keeps every running routine. Routines started while the scheduler walks its list join it after the walk,
/// so a step never sees a list that changes under it.
/// </summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// Absorbs rounding in summed times: with ResumeAt 2.0000004 and the clock at 2.0, the routine
    /// resumes now instead of a frame later.
    /// </summary>
    private const double TimeEpsilon = 1e-6;

    private readonly Engine _engine;
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _started = new();
    private bool _walking;
    private Routine? _current;

    internal RoutineScheduler(Engine engine) => _engine = engine;

    public int Count => _running.Count + _started.Count;

    internal Routine Start(Behaviour owner, IEnumerator<Wait> steps)
    {
        var routine = new Routine(owner, steps);
        if (!owner.IsLive)
        {
            // A routine cannot start on an inactive entity; it ends at once.
            routine.Finished = true;
            return routine;
        }
        // The first step runs before the caller receives the routine, and one that ends without
        // yielding is never listed.
        Advance(routine);
        if (!routine.Finished)
        {
            if (_walking) _started.Add(routine); else _running.Add(routine);
        }
        return routine;
    }

    internal void Stop(Routine routine) => Finish(routine);

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++) if (_running[i].Owner == owner) Finish(_running[i]);
        for (int i = 0; i < _started.Count; i++) if (_started[i].Owner == owner) Finish(_started[i]);
    }

    internal void StopAllOf(Entity entity)
    {
        for (int i = 0; i < _running.Count; i++) if (_running[i].Owner.Entity == entity) Finish(_running[i]);
        for (int i = 0; i < _started.Count; i++) if (_started[i].Owner.Entity == entity) Finish(_started[i]);
    }

    internal void Clear()
    {
        for (int i = 0; i < _running.Count; i++) Finish(_running[i]);
        for (int i = 0; i < _started.Count; i++) Finish(_started[i]);
        _running.Clear();
        _started.Clear();
    }

    /// <summary>Routine phase: resumes routines waiting for game seconds or a frame.</summary>
    internal void ResumeTimed() => Walk(endOfFrame: false);

    /// <summary>End of frame: resumes routines waiting for it.</summary>
    internal void ResumeEndOfFrame() => Walk(endOfFrame: true);

    private void Walk(bool endOfFrame)
    {
        _walking = true;
        double now = _engine.Time.Now;
        long frame = _engine.Time.FrameCount;
        for (int i = 0; i < _running.Count; i++)
        {
            Routine r = _running[i];
            if (r.Finished) continue;
            // A frame wait yielded in frame 10 has ResumeFrame 11, so a timed walk still to come
            // in frame 10 skips it.
            bool due = r.Waiting switch
            {
                WaitKind.EndOfFrame => endOfFrame,
                WaitKind.Frame => !endOfFrame && frame >= r.ResumeFrame,
                _ => !endOfFrame && now + TimeEpsilon >= r.ResumeAt,
            };
            if (due) Advance(r);
        }
        _walking = false;

        _running.RemoveAll(static r => r.Finished);
        if (_started.Count > 0)
        {
            // Routines stopped while waiting here move over too; the next walk skips them and then
            // removes them.
            _running.AddRange(_started);
            _started.Clear();
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        // A step may start another routine, which nests this call; restoring the outer one lets
        // Finish still recognise it if it then stops itself.
        Routine? outer = _current;
        _current = r;
        try
        {
            more = r.Steps.MoveNext();
        }
        catch (Exception ex)
        {
            _engine.Log.Error($"Routine of {r.Owner.GetType().Name} on '{r.Owner.Entity.Path}' failed: {ex.Message}");
            more = false;
        }
        _current = outer;
        // Finished is already set when the step stopped its own routine; its last wait is dropped
        // and the iterator disposed here.
        if (!more || r.Finished)
        {
            r.Finished = true;
            r.Steps.Dispose();
            return;
        }
        Wait w = r.Steps.Current;
        r.Waiting = w.Kind;
        r.ResumeAt = _engine.Time.Now + w.Seconds;
        r.ResumeFrame = _engine.Time.FrameCount + 1;
    }

    private void Finish(Routine r)
    {
        if (r.Finished) return;
        r.Finished = true;
        // A routine that stops itself mid-step is disposed once its step returns.
        if (r != _current) r.Steps.Dispose();
    }
}
