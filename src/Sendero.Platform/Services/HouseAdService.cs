namespace Sendero.Platform.Services;

/// <summary>
/// The ad service of a game with no ad network: after initialisation its two placements are always ready,
/// and showing one plays a "house ad" for a few seconds of real frame time, then reports it finished. It
/// draws nothing itself: the scene shows its own card between the started and finished reports. Time moves
/// only through <see cref="AdvanceFrame"/>, so headless runs are deterministic.
/// </summary>
public sealed class HouseAdService : IAdService
{
    public const string InterstitialPlacement = "Interstitial_Android";
    public const string RewardedPlacement = "Rewarded_Android";
    public const float DefaultPlaySeconds = 5f;

    private static readonly string[] Placements = { InterstitialPlacement, RewardedPlacement };

    private readonly List<IAdListener> _listeners = new();
    // Listeners may come and go while a report is delivered; reports walk this copy.
    private IAdListener[] _snapshot = Array.Empty<IAdListener>();
    private bool _snapshotStale;
    private bool _readyReportsDue;

    /// <summary>How long a house ad plays, in real seconds.</summary>
    public float PlaySeconds { get; init; } = DefaultPlaySeconds;

    public bool Initialized { get; private set; }

    public string AppId { get; private set; } = "";

    public bool TestMode { get; private set; }

    /// <summary>The placement playing now, or null.</summary>
    public string? Playing { get; private set; }

    /// <summary>Real seconds until the ad playing now finishes; 0 when none plays.</summary>
    public float SecondsLeft { get; private set; }

    public void Initialize(string appId, bool testMode)
    {
        if (Initialized) return;
        Initialized = true;
        AppId = appId;
        TestMode = testMode;
        _readyReportsDue = true;
    }

    public bool IsReady(string placementId) =>
        Initialized && Playing is null && Array.IndexOf(Placements, placementId) >= 0;

    public void Show(string placementId)
    {
        if (!IsReady(placementId))
        {
            string why = !Initialized ? "the ad service is not initialised"
                : Playing is not null ? $"\"{Playing}\" is still playing"
                : $"there is no placement \"{placementId}\"";
            Report(l => l.AdError($"Cannot show \"{placementId}\": {why}."));
            Report(l => l.AdFinished(placementId, AdResult.Failed));
            return;
        }
        Playing = placementId;
        SecondsLeft = PlaySeconds;
        Report(l => l.AdStarted(placementId));
    }

    public void AddListener(IAdListener listener)
    {
        if (_listeners.Contains(listener)) return;
        _listeners.Add(listener);
        _snapshotStale = true;
    }

    public void RemoveListener(IAdListener listener)
    {
        if (_listeners.Remove(listener)) _snapshotStale = true;
    }

    public void AdvanceFrame(float realSeconds)
    {
        if (_readyReportsDue)
        {
            _readyReportsDue = false;
            foreach (string placement in Placements) Report(l => l.PlacementReady(placement));
        }
        if (Playing is null) return;
        SecondsLeft -= realSeconds;
        if (SecondsLeft > 0f) return;
        FinishPlaying();
    }

    // Apart from AdvanceFrame so that its closure is made only when an ad ends, not on every frame.
    private void FinishPlaying()
    {
        string finished = Playing!;
        Playing = null;
        SecondsLeft = 0f;
        Report(l => l.AdFinished(finished, AdResult.Finished));
    }

    private void Report(Action<IAdListener> report)
    {
        if (_snapshotStale)
        {
            _snapshot = _listeners.ToArray();
            _snapshotStale = false;
        }
        foreach (IAdListener listener in _snapshot) report(listener);
    }
}
