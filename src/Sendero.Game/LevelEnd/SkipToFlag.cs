using System.Numerics;
using Sendero.Platform.Entities;
using Sendero.Platform.Scenes;
using Sendero.Platform.Services;

namespace Sendero.Game.LevelEnd;

/// <summary>
/// The reward of a rewarded video watched to the end: the level is skipped by putting the hero just before
/// the flag, through the rewarded manager on the same entity. The place follows the flag, so a level that
/// moves its flag moves the skip with it. A skipped or failed video grants nothing; a granted skip leaves
/// the win one star.
/// </summary>
[RequiresComponent(typeof(AdManagerVideoReward))]
public sealed class SkipToFlag : Behaviour, IAdListener
{
    private AdManagerVideoReward? manager;

    /// <summary>The flag the skip leads to.</summary>
    [Required]
    public Entity? Flag;

    /// <summary>Where the hero lands, measured from the foot of the flag's pole: by default half a unit before
    /// it, standing on the flag's floor (his origin is the middle of his box).</summary>
    public Vector2 Landing = new(-0.5f, 0.5f);

    protected override void OnCreate() => manager = Entity.GetComponent<AdManagerVideoReward>();

    protected override void OnFirstFrame() => Engine.Services.Ads.AddListener(this);

    protected override void OnDestroyed() => Engine.Services.Ads.RemoveListener(this);

    public void PlacementReady(string placementId) { }

    public void AdError(string message) { }

    public void AdStarted(string placementId) { }

    public void AdFinished(string placementId, AdResult result)
    {
        if (manager is null || result != AdResult.Finished || placementId != manager.PlacementId) return;
        // A video watched for another reward (a hint) skips nothing.
        if (manager.AskedFor is not null) return;
        // Without a flag the manager's own X, Y stand.
        if (Flag is not null)
        {
            Vector2 at = Flag.Position + Landing;
            manager.X = at.X;
            manager.Y = at.Y;
        }
        manager.PosicionDelPlayer();
        LevelAssists.Of(Engine).Take(Scene.Name, Assist.Skip);
    }
}
