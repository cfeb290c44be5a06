using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Storage;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Stations;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>
/// The workshop's bot for pictures: it plays like <see cref="WorkshopBot"/> until the level reaches
/// the chosen moment, then stands the host still (as the pause panel does, without the panel), so
/// the window keeps showing that frame until the run ends
/// (<c>--autoplay --seconds S --screenshot FILE</c>). A moment names its toy kind
/// ("pumping:2"): when the level holds another, the bot stores that toy as the next one and
/// reloads, the way the next level would come.
/// </summary>
public sealed class WorkshopMomentBot : IAutoplayBot
{
    /// <summary>Names the moment: shop, stuffing, pumping, burst, eyes, scarf, tie, end or fail, with ":N" for toy kind N.</summary>
    public const string MOMENT_VARIABLE = "TARVELOCK_WORKSHOP_MOMENT";

    public static readonly string[] Moments = ["shop", "stuffing", "pumping", "burst", "eyes", "scarf", "tie", "end", "fail"];

    private readonly WorkshopBot player;
    private double reachedAt = -1;
    private bool reloading;

    public WorkshopMomentBot(string moment, int toy, WorkshopBot player)
    {
        Moment = moment;
        Toy = toy;
        this.player = player;
    }

    public string Moment { get; }
    public int Toy { get; }

    /// <summary>True once the moment is held: the host stands still.</summary>
    public bool Holding { get; private set; }

    public static IAutoplayBot FromEnvironment()
    {
        var value = Environment.GetEnvironmentVariable(MOMENT_VARIABLE);
        if (string.IsNullOrWhiteSpace(value)) return WorkshopBot.FromEnvironment();
        var parts = value.Trim().ToLowerInvariant().Split(':', 2);
        int toy = 0;
        if (Array.IndexOf(Moments, parts[0]) >= 0 && (parts.Length == 1 || int.TryParse(parts[1], out toy)) && toy >= 0)
            return new WorkshopMomentBot(parts[0], toy, new WorkshopBot(burstChance: parts[0] is "burst" or "fail" ? 1f : 0f, videoChance: 0f));
        Log.Warning($"{MOMENT_VARIABLE}={value} is not one of {string.Join(", ", Moments)} (with an optional \":toy\"); the bot plays on.");
        return WorkshopBot.FromEnvironment();
    }

    public void BeforeFrame(GameHost host, ScriptedPointer finger)
    {
        if (Holding) return;
        var m = GameManager.instance;
        var ui = GameCanvas.instance;
        if (m == null || ui == null || m.IsDestroyed) return;
        if (m.toyIndex != Toy % m.balloons.Length)
        {
            if (reloading) return;
            reloading = true;
            PersistentStore.Current.SetInt(LevelManager.PREFS_NEXT_TOY, Toy);
            PersistentStore.Current.Save();
            SceneManager.LoadScene(1);
            return;
        }
        reloading = false;
        double now = host.Clock.GameTime;
        if (reachedAt < 0 && Reached(host, m, ui)) reachedAt = now;
        if (reachedAt >= 0 && now - reachedAt >= Settle)
        {
            Holding = true;
            finger.Release();
            host.Paused = true;
            return;
        }
        // The wish shows by itself; once the moment is reached the finger lets go while it settles.
        if (Moment == "shop" || reachedAt >= 0)
        {
            if (finger.Pending == 0) finger.Release();
            return;
        }
        player.BeforeFrame(host, finger);
    }

    // How long after the moment is reached the picture is held: long enough for what it shows to appear.
    private float Settle => Moment switch
    {
        "shop" => 0.4f,
        "pumping" => 0.4f, // the spiral fades in
        "burst" => 0.5f, // the screen's white flash gone, the burst's own still fading
        "eyes" => 0.35f,
        "end" => 1.15f, // coins in the air, confetti falling
        "fail" => 0.5f,
        _ => 0f,
    };

    private bool Reached(GameHost host, GameManager m, GameCanvas ui)
    {
        var toyObject = m.balloons[m.toyIndex];
        var toy = toyObject.GetComponent<Toy>();
        switch (Moment)
        {
            case "shop": return host.Clock.TimeSinceSceneLoad > 1.4 && ui.wishCloudImage.Sprite != null;
            case "stuffing": return m.ballonGameStarted && CottonBall.maxBallCounter > 0 && CottonBall.ballCounter < CottonBall.maxBallCounter * 0.55f;
            case "pumping": return ui.SpiralActive && m.ballonGameDuration > 0f;
            case "burst": return m.failStuffingGO.ActiveSelf;
            case "eyes": return toy != null && toy.isDoneEyes;
            case "scarf": return Scarf.instance is { isDone: false, animParam: > 0.45f };
            case "tie": return BalloonRope.instance is { isDone: false, animParam: > 0.45f };
            case "end": return ui.endlevelPanel.ActiveSelf;
            case "fail": return ui.failPanel.ActiveSelf;
            default: return false;
        }
    }
}
