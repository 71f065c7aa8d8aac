namespace Sendero.Platform.Animation;

/// <summary>
/// A way from one state (or from any state, when <see cref="From"/> is null) to another. It is taken when all
/// its conditions hold: its trigger is pending (and is then used up), its flags have the wanted values and,
/// with <see cref="AfterClip"/>, the state's clip has played through once. A transition into the state the
/// machine is already in leaves that state running, unless <see cref="Restart"/> asks to start it over.
/// </summary>
public sealed record AnimationTransition(
    string? From,
    string To,
    string? Trigger,
    IReadOnlyList<FlagCondition> Flags,
    bool AfterClip,
    bool Restart)
{
    public bool FromAnyState => From is null;
}
