/*
 * Drives a simulated rewarded-video provider through a test host, frame by frame, and checks what
 * it tells its listeners. Start builds the host, installs the provider, adds a Recorder and
 * initialises, in that order; a test then steps past the load time, calls Show and reads the
 * notices. Notices arrive inside host frames, so a test has to step after Show or Skip before it
 * looks for the result. The host runs 60 frames a second, which makes the expected frame numbers
 * exact.
 */
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Services;
using Tarvelock.Engine.UI;

namespace Tarvelock.Engine.Tests.Services;

public sealed class SimulatedRewardedVideoProviderTests
{
    private const string Placement = "rewardedVideo";

    private sealed class Recorder : IRewardedVideoListener
    {
        public readonly List<string> Notices = new();
        public void OnReady(string placementId) => Add($"ready {placementId}");
        public void OnError(string message) => Add($"error {message}");
        public void OnStart(string placementId) => Add($"start {placementId}");
        public void OnFinish(string placementId, ShowResult result) => Add($"finish {placementId} {result}");

        // Each notice carries the frame it arrived in: they must come inside a host frame.
        private void Add(string notice) => Notices.Add($"{GameHost.Current.Clock.FrameCount}: {notice}");
    }

    /// <summary>
    /// Counts calls without building strings, so it can listen during the allocation measurement,
    /// where Recorder's formatted notices would themselves allocate.
    /// </summary>
    private sealed class ListeningComponent : Component, IRewardedVideoListener
    {
        public int Calls;
        public void OnReady(string placementId) => Calls++;
        public void OnError(string message) => Calls++;
        public void OnStart(string placementId) => Calls++;
        public void OnFinish(string placementId, ShowResult result) => Calls++;
    }

    /// <summary>
    /// The caller owns the returned host and has to dispose it. The listener is added before
    /// Initialize, so that the first ready notice, due after the load time, is recorded.
    /// </summary>
    private static (TestHost T, SimulatedRewardedVideoProvider Ads, Recorder Listener) Start(float load = 1.5f, float video = 5f)
    {
        var t = new TestHost();
        t.LoadScene(_ => { });
        var ads = new SimulatedRewardedVideoProvider(t.Host, new RewardedVideoSettings { GameId = "1234567", LoadSeconds = load, VideoSeconds = video });
        RewardedVideoService.Install(t.Host, ads);
        var listener = new Recorder();
        ads.AddListener(listener);
        ads.Initialize("1234567", testMode: false);
        return (t, ads, listener);
    }

    [Fact]
    public void AskingForAVideoAndWatchingItsCountdownAllocateNothingOnceWarm()
    {
        using var t = new TestHost();
        t.LoadScene(_ => { });
        var ads = new SimulatedRewardedVideoProvider(t.Host, new RewardedVideoSettings { GameId = "1234567", LoadSeconds = 0.5f, VideoSeconds = 3f });
        RewardedVideoService.Install(t.Host, ads);
        var listener = new GameObject("shop").AddComponent<ListeningComponent>();
        ads.AddListener(listener);
        ads.Initialize("1234567", testMode: false);
        // A game asks every frame whether its button can offer a video.
        long Watch()
        {
            // Measures the wait for the next video and the showing separately, leaving out Show
            // between them, and returns the sum of the two.
            long before = GC.GetAllocatedBytesForCurrentThread();
            while (!ads.IsReady(Placement)) t.Step();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            ads.Show(Placement); // the overlay's objects are made here, and not counted
            before = GC.GetAllocatedBytesForCurrentThread();
            while (ads.IsShowing)
            {
                Assert.False(ads.IsReady(Placement));
                t.Step();
            }
            return allocated + GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Watch();
        // The first Watch warms the code and is not counted. Taking the smaller of two later runs
        // ignores an allocation that happens once; one made on every showing appears in both and
        // fails the test.
        long least = System.Math.Min(Watch(), Watch());
        Assert.True(least == 0, $"a showing's countdown and its notices allocated {least} bytes");
        Assert.True(listener.Calls >= 9, $"{listener.Calls} notices"); // ready, start and finish, three times
    }

    [Fact]
    public void APlacementBecomesReadyAfterTheLoadTime()
    {
        var (t, ads, listener) = Start();
        using var _ = t;
        Assert.Same(ads, RewardedVideoService.Current);
        long begin = t.Host.Clock.FrameCount;
        // 1.45 seconds are 87 frames, short of the 90 that a load of 1.5 seconds needs. The
        // further 0.1 makes 93, so the notice must carry frame begin + 90 although the test looks
        // later.
        t.Host.StepSeconds(1.45f);
        Assert.False(ads.IsReady(Placement));
        Assert.Empty(listener.Notices);
        t.Host.StepSeconds(0.1f);
        Assert.True(ads.IsReady(Placement));
        Assert.False(ads.IsReady("interstitial"), "only configured placements are served");
        Assert.Equal([$"{begin + 90}: ready {Placement}"], listener.Notices);
    }

    [Fact]
    public void AVideoWatchedToTheEndFinishesThenTheNextOneLoads()
    {
        var (t, ads, listener) = Start(load: 1f, video: 2f);
        using var _ = t;
        t.Host.StepSeconds(1f);
        listener.Notices.Clear();

        ads.Show(Placement);
        Assert.True(ads.IsShowing);
        Assert.False(ads.IsReady(Placement), "a video on screen is not ready to be shown again");
        t.Step();
        long started = t.Host.Clock.FrameCount;
        t.Host.StepSeconds(1.9f);
        Assert.True(ads.IsShowing);
        t.Host.StepSeconds(0.1f);
        Assert.False(ads.IsShowing);
        t.Host.StepSeconds(1f);
        // The start frame is the first of the video's 120 frames, so the finish comes at started +
        // 119. Loading the next video takes 60 more, which gives started + 179.
        Assert.Equal(
            [$"{started}: start {Placement}", $"{started + 119}: finish {Placement} Finished", $"{started + 179}: ready {Placement}"],
            listener.Notices);
    }

    [Fact]
    public void TheAdvertisementCoversTheGameWithACountdownAndItsSkipButtonSkips()
    {
        var (t, ads, listener) = Start(load: 0.5f, video: 5f);
        using var _ = t;
        t.Host.StepSeconds(0.5f);
        ads.Show(Placement);
        t.Step();

        var scene = t.Host.Scenes.ActiveScene;
        Assert.NotNull(scene.Find(AdvertisementOverlay.RootName));
        var countdown = scene.Find(AdvertisementOverlay.CountdownName)!.GetComponent<Label>()!;
        Assert.Equal("Reward in 5 seconds", countdown.Text);
        // One frame has passed already, so after these 90 about 3.48 of the 5 seconds are left;
        // the label rounds up and shows 4.
        t.Host.StepSeconds(1.5f);
        Assert.Equal("Reward in 4 seconds", countdown.Text);

        var skip = scene.Find(AdvertisementOverlay.SkipButtonName)!.RectTransform!;
        var at = UiSystem.ScreenCenter(skip);
        // The button must be the topmost hit at its own centre, or the tap queued below would land
        // on something else.
        Assert.Same(skip.GameObject, t.Host.GetSystem<UiSystem>().RaycastTop(at)?.GameObject);
        Assert.Equal(AdvertisementOverlay.SortOrder, scene.Find(AdvertisementOverlay.RootName)!.GetComponent<Canvas>()!.SortOrder);
        t.Finger.QueueTap(at);
        t.Step(3);

        Assert.EndsWith($"finish {Placement} Skipped", listener.Notices[^1]);
        Assert.Null(scene.Find(AdvertisementOverlay.RootName));
    }

    [Fact]
    public void ASkippedVideoReportsSkipped()
    {
        var (t, ads, listener) = Start(load: 0.5f);
        using var _ = t;
        t.Host.StepSeconds(0.5f);
        ads.Show(Placement);
        t.Step(10);
        ads.Skip();
        t.Step();
        Assert.EndsWith($"finish {Placement} Skipped", listener.Notices[^1]);
        Assert.False(ads.IsShowing);
    }

    /// <summary>
    /// Two ways to have no video: the placement is still loading, or loading is done but the
    /// placement is not a configured one. Both end in a Failed notice on the next frame, so a game
    /// waiting for OnFinish still gets its answer.
    /// </summary>
    [Theory]
    [InlineData(false, Placement)]
    [InlineData(true, "interstitial")]
    public void ShowWhenNoVideoIsReadyFinishesFailed(bool loaded, string placement)
    {
        var (t, ads, listener) = Start();
        using var _ = t;
        if (loaded) t.Host.StepSeconds(1.5f);
        listener.Notices.Clear();
        ads.Show(placement);
        t.Step();
        Assert.Equal([$"{t.Host.Clock.FrameCount}: finish {placement} Failed"], listener.Notices);
        Assert.False(ads.IsShowing);
    }

    [Fact]
    public void ASceneLoadDuringAVideoEndsItFailed()
    {
        var (t, ads, listener) = Start(load: 0.1f);
        using var _ = t;
        t.Host.StepSeconds(0.1f);
        ads.Show(Placement);
        t.Step();
        // The overlay lives in the active scene and goes away with it. The provider has to end the
        // showing itself, or IsShowing would stay true and the game would wait for a finish.
        t.Host.Scenes.Load(1);
        t.Step();
        Assert.EndsWith($"finish {Placement} Failed", listener.Notices[^1]);
        Assert.False(ads.IsShowing);
    }

    [Fact]
    public void AListenerComponentDestroyedWithItsSceneIsNeverCalledAgain()
    {
        var (t, ads, _) = Start(load: 0.1f);
        using var __ = t;
        ListeningComponent? old = null;
        t.Host.Scenes.Register(2, "with listener", _ => old = new GameObject("Ads").AddComponent<ListeningComponent>());
        t.Host.Scenes.Load(2);
        t.Step();
        ads.AddListener(old!);
        t.Host.Scenes.Load(2); // the reload makes a new component, as the workshop does after every level
        t.Step();
        t.Host.StepSeconds(0.2f);
        Assert.Equal(0, old!.Calls);
        // The one left is the Recorder that Start added; the component registered before the
        // reload no longer counts.
        Assert.Equal(1, ads.ListenerCount);
    }

    [Fact]
    public void ASecondInitialiseAfterAReloadAnnouncesWhatIsReady()
    {
        var (t, ads, listener) = Start(load: 0.1f);
        using var _ = t;
        t.Host.StepSeconds(0.1f);
        listener.Notices.Clear();
        // The video is loaded already, so initialising again brings the ready notice on the next
        // frame, not after another load time.
        ads.Initialize("1234567", testMode: false);
        t.Step();
        Assert.Equal([$"{t.Host.Clock.FrameCount}: ready {Placement}"], listener.Notices);
    }

    [Fact]
    public void AnInvalidGameIdentifierIsAnErrorAndNothingLoads()
    {
        using var t = new TestHost();
        t.LoadScene(_ => { });
        var ads = new SimulatedRewardedVideoProvider(t.Host, new RewardedVideoSettings { GameId = "x" });
        t.Host.AddSystem(ads);
        var listener = new Recorder();
        ads.AddListener(listener);
        ads.Initialize("", testMode: true);
        t.Host.StepSeconds(3f);
        Assert.False(ads.IsInitialized);
        Assert.False(ads.IsReady(Placement));
        // Three seconds are 180 frames, so an error repeated every frame would fail here.
        Assert.Single(listener.Notices, n => n.Contains("error"));
    }

}
