namespace Tarvelock.Engine.Services;

/// <summary>How a showing of a rewarded video ended.</summary>
public enum ShowResult
{
    /// <summary>The video could not be shown (none ready, service not started, interrupted).</summary>
    Failed,
    /// <summary>The player skipped it before the end.</summary>
    Skipped,
    /// <summary>The player watched it to the end: the reward is due.</summary>
    Finished,
}

/// <summary>Receives the rewarded-video service's notifications, always on the main thread between updates.</summary>
public interface IRewardedVideoListener
{
    /// <summary>A video of <paramref name="placementId"/> has loaded and can be shown.</summary>
    void OnReady(string placementId);

    /// <summary>The service reports a problem.</summary>
    void OnError(string message);

    /// <summary>A video of <paramref name="placementId"/> started playing.</summary>
    void OnStart(string placementId);

    /// <summary>A showing of <paramref name="placementId"/> ended with <paramref name="result"/>.</summary>
    void OnFinish(string placementId, ShowResult result);
}

/// <summary>A rewarded-video advertisement service.</summary>
public interface IRewardedVideoService
{
    bool IsInitialized { get; }

    /// <summary>Starts the service for a game; videos begin to load.</summary>
    void Initialize(string gameId, bool testMode);

    void AddListener(IRewardedVideoListener listener);
    void RemoveListener(IRewardedVideoListener listener);

    /// <summary>True when a video of <paramref name="placementId"/> can be shown now.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows a video of <paramref name="placementId"/>; the outcome arrives as notifications.</summary>
    void Show(string placementId);
}
