using Tarvelock.Engine.Content;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Services;

namespace Tarvelock.Games.Workshop;

/// <summary>
/// Connects the workshop to the rewarded-video service: keeps both video buttons' pictures in step
/// with whether a video is ready, shows a video when a button asks, and pays the reward of its type
/// when the video was watched to the end.
/// </summary>
public sealed class RewardedVideos : Component, IRewardedVideoListener
{
    /// <summary>What a video pays.</summary>
    public enum VideoType
    {
        /// <summary>Half the current upgrade cost in coins.</summary>
        ShopMoney = 0,
        /// <summary>The level's price and tip once more.</summary>
        EndDoubleMoney = 1,
    }

    public const string PLACEMENT_ID = "rewardedVideo";

    public static RewardedVideos? instance { get => HostLocal<RewardedVideos>.Value; set => HostLocal<RewardedVideos>.Value = value; }

    private string gameId = "";
    private string myPlacementId = PLACEMENT_ID;
    private bool testMode;
    private VideoType videoType = VideoType.ShopMoney;

    /// <summary>The type of the video last shown.</summary>
    public VideoType LastVideoType => videoType;

    protected override void Awake()
    {
        instance = this;
        // The identifier is configuration: it comes from the services' settings file, not from code.
        try
        {
            var settings = ServiceSettings.RewardedVideo(ContentLibrary.Root);
            gameId = settings.GameId;
            testMode = settings.TestMode;
        }
        catch (ContentException e)
        {
            Log.Warning("Rewarded videos are off: " + e.Message);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static IRewardedVideoService Service => RewardedVideoService.Current;

    protected override void Start()
    {
        if (gameId.Length == 0)
        {
            GameCanvas.instance?.SetRewardedVideosInteractable(false);
            return;
        }
        GameCanvas.instance?.SetRewardedVideosInteractable(Service.IsReady(myPlacementId));
        Service.AddListener(this);
        Service.Initialize(gameId, testMode);
    }

    public void ShowRewardedVideo(VideoType newVideoType)
    {
        GameCanvas.instance?.SetRewardedVideosInteractable(false);
        if (gameId.Length == 0 || !Service.IsReady(myPlacementId)) return;
        videoType = newVideoType;
        Service.Show(myPlacementId);
    }

    public void OnReady(string placementId)
    {
        if (placementId == myPlacementId) GameCanvas.instance?.SetRewardedVideosInteractable(true);
    }

    public void OnError(string message) { }

    public void OnStart(string placementId) { }

    public void OnFinish(string placementId, ShowResult result)
    {
        if (result != ShowResult.Finished) return;
        if (videoType == VideoType.EndDoubleMoney) GameManager.instance?.OnEndVideoWatched();
        else GameManager.instance?.OnShopVideoWatched();
    }
}
