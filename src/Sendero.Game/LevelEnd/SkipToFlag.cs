using Sendero.Platform.Entities;
using Sendero.Platform.Services;

namespace Sendero.Game.LevelEnd;

/// <summary>
/// The reward of a rewarded video watched to the end: the level is skipped by putting the hero just before
/// the flag, through the rewarded manager on the same entity. A skipped or failed video grants nothing.
/// </summary>
[Sendero.Platform.Scenes.RequiresComponent(typeof(AdManagerVideoReward))]
public sealed class SkipToFlag : Behaviour, IAdListener
{
    private AdManagerVideoReward? manager;

    protected override void OnCreate() => manager = Entity.GetComponent<AdManagerVideoReward>();

    protected override void OnFirstFrame() => Engine.Services.Ads.AddListener(this);

    protected override void OnDestroyed() => Engine.Services.Ads.RemoveListener(this);

    public void PlacementReady(string placementId) { }

    public void AdError(string message) { }

    public void AdStarted(string placementId) { }

    public void AdFinished(string placementId, AdResult result)
    {
        if (manager is null || result != AdResult.Finished || placementId != manager.PlacementId) return;
        manager.PosicionDelPlayer();
    }
}
