using Sendero.Platform.Entities;
using Sendero.Platform.Routines;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Pins;

/// <summary>
/// The tutorial hand's blinking: from the first frame the two pictures take turns, one beat each, starting
/// with <see cref="Mano1"/>, for a fixed number of beats; then <see cref="Mano1"/> stays on.
/// </summary>
public sealed class ManoTiempo : Behaviour
{
    /// <summary>Beats in one run, counting the closing one that leaves the first picture on.</summary>
    internal const int Beats = 58;

    /// <summary>The first picture, the one left on at the end.</summary>
    [Required]
    public Entity? Mano1;

    [Required]
    public Entity? Mano2;

    /// <summary>One beat in seconds of game time; fixed, not a scene setting.</summary>
    internal const float Duracion = 2.8f;

    protected override void OnCreate()
    {
        WarnIfMissing(Mano1, nameof(Mano1));
        WarnIfMissing(Mano2, nameof(Mano2));
        Mano1?.SetActive(false);
        Mano2?.SetActive(false);
    }

    protected override void OnFirstFrame() => StartRoutine(CurruInica1());

    /// <summary>One more run beside any under way; bound by scene data, never called by code.</summary>
    public void Inicia1() => StartRoutine(CurruInica1());

    private IEnumerator<Wait> CurruInica1()
    {
        Mano1?.SetActive(true);
        yield return Wait.ForSeconds(Duracion);
        for (int beat = 1; beat < Beats; beat++)
        {
            bool second = beat % 2 == 1;
            Mano1?.SetActive(!second);
            Mano2?.SetActive(second);
            yield return Wait.ForSeconds(Duracion);
        }
        Mano1?.SetActive(true);
        Mano2?.SetActive(false);
    }
}
