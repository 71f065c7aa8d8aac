namespace Sendero.Platform.Services;

/// <summary>Hears what the ad service does with its placements.</summary>
public interface IAdListener
{
    void PlacementReady(string placementId);

    void AdError(string message);

    void AdStarted(string placementId);

    void AdFinished(string placementId, AdResult result);
}
