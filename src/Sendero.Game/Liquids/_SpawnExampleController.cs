using Sendero.Platform.Entities;

namespace Vandrel;

/// <summary>Starts the addressed spawner in dynamic mode before its first frame; an example of driving it from code.</summary>
public sealed class _SpawnExampleController : Behaviour
{
    protected override void OnFirstFrame()
    {
        Vandrel_Spawner? spawner = Vandrel_Spawner.InstanceIn(Engine);
        if (spawner is null)
        {
            Log.Warning($"_SpawnExampleController on '{Entity.Path}': there is no spawner to start.");
            return;
        }
        spawner.Dynamic = true;
        spawner.Spawn(spawner.DefaultCount);
    }
}
