namespace Sendero.Platform.Services;

/// <summary>
/// The ad service the levels talk to. Reports about ads reach the listeners on the frame loop, never from
/// another thread.
/// </summary>
public interface IAdService
{
    /// <summary>Starts the service for the rest of the run; later calls change nothing.</summary>
    void Initialize(string appId, bool testMode);

    /// <summary>True when an ad of this placement can be shown now.</summary>
    bool IsReady(string placementId);

    /// <summary>Plays an ad over the game; the outcome comes later through <see cref="IAdListener.AdFinished"/>.</summary>
    void Show(string placementId);

    void AddListener(IAdListener listener);

    void RemoveListener(IAdListener listener);

    /// <summary>The engine calls this once at the end of every frame with that frame's real time.</summary>
    void AdvanceFrame(float realSeconds);
}
