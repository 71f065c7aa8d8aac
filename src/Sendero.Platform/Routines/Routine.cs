using Sendero.Platform.Entities;

namespace Sendero.Platform.Routines;

/// <summary>A running routine: a sequence of steps owned by a behaviour, resumed by the frame loop.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<Wait> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Behaviour Owner { get; }
    internal IEnumerator<Wait> Steps;
    internal WaitKind Waiting;
    internal double ResumeAt;
    internal long ResumeFrame;

    public bool Finished { get; internal set; }
}
