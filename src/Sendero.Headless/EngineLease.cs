using Sendero.Platform;

namespace Sendero.Headless;

/// <summary>An engine made for one run (see <see cref="GameSetup.LeaseEngine"/>); disposing it gives back what it borrowed.</summary>
public sealed class EngineLease : IDisposable
{
    private readonly SharedContent? _shared;
    private SharedContent.PooledScenes? _scenes;

    internal EngineLease(Engine engine, SharedContent? shared, SharedContent.PooledScenes? scenes)
    {
        Engine = engine;
        _shared = shared;
        _scenes = scenes;
    }

    public Engine Engine { get; }

    public void Dispose()
    {
        if (_scenes is null) return;
        _shared!.GiveBack(_scenes);
        _scenes = null;
    }
}
