using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Services;

/// <summary>
/// The local rewarded-video provider. Once initialised, its placements become ready after
/// <see cref="RewardedVideoSettings.LoadSeconds"/> of game time. <see cref="Show"/> puts an
/// advertisement over the game with a countdown and a skip button; the showing finishes when the
/// countdown ends, or is skipped. Every notification is queued and delivered during the frame's
/// system phase, on the main thread, to the listeners registered at that moment; a listener that is a
/// destroyed component is dropped instead of called.
/// </summary>
public sealed class SimulatedRewardedVideoProvider : IRewardedVideoService, IEngineSystem
{
    private enum NoticeKind { Ready, Error, Start, Finish }

    private readonly record struct Notice(NoticeKind Kind, string Text, ShowResult Result = ShowResult.Failed);

    // Timers count down in float steps; a remainder this small is rounding, not time left.
    private const float Epsilon = 1e-4f;

    private readonly GameHost host;
    private readonly List<IRewardedVideoListener> listeners = new();
    private readonly List<Notice> queue = new();
    private readonly List<Notice> delivering = new();
    // The listeners as a delivery began: one registering or leaving during it waits for the next.
    private readonly List<IRewardedVideoListener> targets = new();
    private bool ready;
    private float loadLeft;
    private AdvertisementOverlay? overlay;
    private readonly Action skip; // the overlay's skip button, made once for every showing

    public SimulatedRewardedVideoProvider(GameHost host, RewardedVideoSettings settings)
    {
        this.host = host;
        skip = Skip;
        Settings = settings;
        Task.Run(() =>
        {
            try { AdvertisementOverlay.PaintPictures(); }
            catch (Exception e) { Log.Warning($"The advertisement's pictures could not be painted ahead: {e.Message}"); }
        });
    }

    /// <summary>After the tweens, so a showing's first frame is drawn over a settled screen.</summary>
    public int Order => 150;

    public RewardedVideoSettings Settings { get; }
    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }

    /// <summary>The placement whose video is on screen, or null.</summary>
    public string? ShowingPlacement { get; private set; }
    public bool IsShowing => ShowingPlacement != null;

    /// <summary>Seconds until the video on screen counts as watched.</summary>
    public float SecondsLeft { get; private set; }

    public int ListenerCount => listeners.Count;

    public void Initialize(string gameId, bool testMode)
    {
        if (string.IsNullOrEmpty(gameId) || !gameId.All(char.IsAsciiDigit))
        {
            Enqueue(new Notice(NoticeKind.Error, $"'{gameId}' is not a valid game identifier."));
            return;
        }
        TestMode = testMode;
        if (IsInitialized)
        {
            // A reloaded scene starts the service again: tell its new listener what is ready.
            if (ready) AnnounceReady();
            return;
        }
        IsInitialized = true;
        GameId = gameId;
        loadLeft = Settings.LoadSeconds;
        Log.Info($"Rewarded videos: simulated provider for game {gameId}{(testMode ? ", test mode" : "")}.");
    }

    public void AddListener(IRewardedVideoListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void RemoveListener(IRewardedVideoListener listener) => listeners.Remove(listener);

    public bool IsReady(string placementId) => ready && !IsShowing && Serves(placementId);

    public void Show(string placementId)
    {
        if (!IsReady(placementId))
        {
            Enqueue(new Notice(NoticeKind.Finish, placementId, ShowResult.Failed));
            return;
        }
        ready = false;
        ShowingPlacement = placementId;
        SecondsLeft = Settings.VideoSeconds;
        overlay = new AdvertisementOverlay(this, skip);
        Enqueue(new Notice(NoticeKind.Start, placementId));
    }

    /// <summary>The overlay's skip button: ends the showing as skipped.</summary>
    public void Skip()
    {
        if (IsShowing) EndShowing(ShowResult.Skipped);
    }

    void IEngineSystem.Advance(float deltaTime)
    {
        if (IsShowing)
        {
            SecondsLeft = MathF.Max(0f, SecondsLeft - deltaTime);
            if (SecondsLeft <= Epsilon) EndShowing(ShowResult.Finished);
            else overlay?.Refresh();
        }
        else if (IsInitialized && !ready)
        {
            loadLeft -= deltaTime;
            if (loadLeft <= Epsilon)
            {
                ready = true;
                AnnounceReady();
            }
        }
        Deliver();
    }

    void IEngineSystem.SceneUnloading()
    {
        // The overlay belongs to the scene that is going; a showing cut short earns nothing.
        if (IsShowing) EndShowing(ShowResult.Failed);
        overlay = null;
    }

    // Walked by index: a foreach over the list's interface would box an enumerator at every ask.
    private bool Serves(string placementId)
    {
        var placements = Settings.Placements;
        for (int i = 0; i < placements.Count; i++)
        {
            if (placements[i] == placementId) return true;
        }
        return false;
    }

    private void AnnounceReady()
    {
        var placements = Settings.Placements;
        for (int i = 0; i < placements.Count; i++) Enqueue(new Notice(NoticeKind.Ready, placements[i]));
    }

    private void EndShowing(ShowResult result)
    {
        var placement = ShowingPlacement!;
        ShowingPlacement = null;
        SecondsLeft = 0f;
        overlay?.Close();
        overlay = null;
        loadLeft = Settings.LoadSeconds;
        Enqueue(new Notice(NoticeKind.Finish, placement, result));
    }

    private void Enqueue(Notice notice) => queue.Add(notice);

    private void Deliver()
    {
        if (queue.Count == 0) return;
        delivering.AddRange(queue);
        queue.Clear();
        listeners.RemoveAll(l => l is Component { IsDestroyed: true });
        targets.AddRange(listeners);
        try
        {
            foreach (var n in delivering)
            {
                foreach (var l in targets)
                {
                    if (l is Component { IsDestroyed: true }) continue;
                    Notify(l, n);
                }
            }
        }
        finally
        {
            delivering.Clear();
            targets.Clear();
        }
    }

    private void Notify(IRewardedVideoListener listener, Notice n)
    {
        try
        {
            switch (n.Kind)
            {
                case NoticeKind.Ready: listener.OnReady(n.Text); break;
                case NoticeKind.Error: listener.OnError(n.Text); break;
                case NoticeKind.Start: listener.OnStart(n.Text); break;
                case NoticeKind.Finish: listener.OnFinish(n.Text, n.Result); break;
            }
        }
        catch (Exception e) when (listener is Component c && !host.Options.RethrowExceptions)
        {
            host.ReportFault(c, "On" + n.Kind, e);
        }
        catch (Exception e) when (listener is not Component && !host.Options.RethrowExceptions)
        {
            Log.Error($"rewarded videos: a listener failed on {n.Kind}: {e.GetType().Name}: {e.Message}");
        }
    }
}
