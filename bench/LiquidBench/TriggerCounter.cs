using Sendero.Platform.Entities;
using Sendero.Platform.Physics;

namespace Sendero.Bench;

/// <summary>Counts the trigger reports its area gets, so the benchmark pays for delivery too.</summary>
internal sealed class TriggerCounter : Behaviour
{
    public long Begins, Persists, Ends;

    protected override void OnTriggerBegin(Collider other) => Begins++;
    protected override void OnTriggerPersist(Collider other) => Persists++;
    protected override void OnTriggerEnd(Collider other) => Ends++;
}
