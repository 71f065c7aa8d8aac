using System.Numerics;
using Sendero.Platform.Animation;
using Sendero.Platform.Audio;
using Sendero.Platform.Entities;
using Sendero.Platform.Mathematics;
using Sendero.Platform.Physics;
using Sendero.Platform.Routines;
using Sendero.Platform.Scenes;

namespace Sendero.Game.Mechanisms;

/// <summary>
/// A jetpack that carries the hero along a closed path of waypoints. The hero's touch switches its stop box
/// on and starts a ride of <see cref="TiempoParaDetener"/> seconds; when the ride is over the jetpack stops
/// where it is, for good, and the stop box goes off again. A stop box tagged "Plataforma" under the jetpack
/// holds the hero and carries him; switched off, it lets him walk on.
/// </summary>
public sealed class JetpackScript : Behaviour
{
    internal const string StartTrigger = "Inicia";
    internal const string EndTrigger = "Termina";

    /// <summary>"Termina" comes this long before the stop, for the flame to die down.</summary>
    internal const float WindDown = 0.5f;

    internal const float DefaultSpeed = 2f;

    private AnimationStateMachine? animator;
    private SoundSource? sound;

    /// <summary>The path, flown in list order and then from the first again. The touch puts the jetpack on
    /// the one it is flying to, so the first belongs where the jetpack waits.</summary>
    [Required]
    public List<Entity?> waypoints = new();

    /// <summary>Units per second; 0 once a ride is over.</summary>
    public float moveSpeed = DefaultSpeed;

    /// <summary>Seconds from the touch to the stop (at time scale 1).</summary>
    public float TiempoParaDetener;

    /// <summary>Whose box collider is switched on at each touch and off at the end of each ride.</summary>
    [Required]
    public Entity? BoxDetener;

    /// <summary>The waypoint being flown to.</summary>
    public int waypointIndex;

    /// <summary>Set by the first touch: from then on the jetpack flies every frame, at speed 0 after the ride.</summary>
    public bool Activa;

    private bool warnedNoPath;
    private bool warnedNoStopBox;

    protected override void OnCreate()
    {
        // The flame may be drawn by a child part with its own machine.
        animator = Entity.GetComponentInChildren<AnimationStateMachine>();
        WarnIfMissing(animator, nameof(AnimationStateMachine));
        sound = GetOwnComponent<SoundSource>();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Entity.Tag != Tags.Hero) return;
        SwitchStopBox(true);
        sound?.Play();
        animator?.SetTrigger(StartTrigger);
        Entity? target = Target();
        if (target is not null) Entity.Position = target.Position;
        StartRoutine(Detener());
        Activa = true;
    }

    protected override void OnFrame()
    {
        if (!Activa) return;
        Entity? target = Target();
        if (target is null) return;
        Vector2 goal = target.Position;
        Entity.Position = MoveTowards(Entity.Position, goal, moveSpeed * Time.DeltaTime);
        if (VectorMath.Same(Entity.Position, goal)) waypointIndex++;
        if (waypointIndex == waypoints.Count) waypointIndex = 0;
    }

    private IEnumerator<Wait> Detener()
    {
        // A ride of half a second or less has "Termina" at the next frame.
        yield return Wait.ForSeconds(TiempoParaDetener * Time.TimeScale - WindDown);
        animator?.SetTrigger(EndTrigger);
        yield return Wait.ForSeconds(WindDown);
        moveSpeed = 0f;
        sound?.Pause();
        SwitchStopBox(false);
    }

    /// <summary>The waypoint flown to, or null (noted once) when the path has none there.</summary>
    private Entity? Target()
    {
        // An index set out of range by data starts the path over rather than failing every frame.
        if ((uint)waypointIndex >= (uint)waypoints.Count) waypointIndex = 0;
        Entity? target = waypoints.Count == 0 ? null : waypoints[waypointIndex];
        if (target is null && !warnedNoPath)
        {
            warnedNoPath = true;
            Log.Warning(waypoints.Count == 0
                ? $"JetpackScript on '{Entity.Path}': waypoints is empty, so the jetpack does not fly."
                : $"JetpackScript on '{Entity.Path}': waypoint {waypointIndex} is not set, so the jetpack does not fly past it.");
        }
        return target;
    }

    private void SwitchStopBox(bool on)
    {
        BoxCollider? box = BoxDetener?.GetComponent<BoxCollider>();
        if (box is not null)
        {
            box.Enabled = on;
            return;
        }
        if (warnedNoStopBox) return;
        warnedNoStopBox = true;
        Log.Warning(BoxDetener is null
            ? $"JetpackScript on '{Entity.Path}': BoxDetener is not set, so no stop box holds the rider."
            : $"JetpackScript on '{Entity.Path}': '{BoxDetener.Path}' has no BoxCollider, so no stop box holds the rider.");
    }

    /// <summary>From one point towards another by at most the given distance, landing on it rather than passing it.</summary>
    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxDistance)
    {
        Vector2 gap = to - from;
        float distance = gap.Length();
        if (distance <= maxDistance || distance == 0f) return to;
        return from + gap * (maxDistance / distance);
    }
}
