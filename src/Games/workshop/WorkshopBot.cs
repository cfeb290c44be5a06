using System.Numerics;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Rendering;
using Tarvelock.Engine.Services;
using Tarvelock.Engine.Storage;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Stations;

namespace Tarvelock.Games.Workshop;

/// <summary>
/// Plays the workshop through the finger like a person: in the shop it buys an upgrade when the
/// coins reach it and now and then watches a video, then presses Play; it steers the hose over the
/// cotton, drags the toy (or the balloon) onto the pump, works the pump the level's way and lets go
/// in the perfect zone (now and then, from the run's seed, it overpumps and bursts the toy), taps
/// the eyes, rubs the scarf, circles the knot, and presses Continue, sometimes after the
/// double-money video. Its own generator is seeded from the run's seed, so a run repeats exactly.
/// </summary>
public sealed class WorkshopBot : IAutoplayBot
{
    /// <summary>The share of levels in which the bot overpumps on purpose, 0 to 1 (default 0.15).</summary>
    public const string BURST_VARIABLE = "TARVELOCK_WORKSHOP_BURST";

    private const float MaxSteer = 22f;

    private readonly float burstChance;
    private readonly float videoChance;
    private RandomGenerator? random;
    private GameManager? level;
    private bool overpump;
    private bool shopDone;
    private bool watchedShopVideo;
    private double waitUntil;
    private float stroke;
    private float angle;
    private int eyeFrames;
    private CottonBall? target;
    private double targetSince;
    private readonly HashSet<CottonBall> unreachable = new();
    // The balls of the scene, gathered anew every look but into the same list: a frame of steering allocates nothing.
    private readonly List<CottonBall> balls = new(64);

    /// <param name="burstChance">The share of levels in which it overpumps on purpose.</param>
    /// <param name="videoChance">How often it watches a video when one is offered and ready.</param>
    public WorkshopBot(float burstChance = 0.15f, float videoChance = 0.3f)
    {
        this.burstChance = Math.Clamp(burstChance, 0f, 1f);
        this.videoChance = Math.Clamp(videoChance, 0f, 1f);
    }

    /// <summary>Videos the bot watched to the end, in the shop and on the end screen.</summary>
    public int ShopVideos { get; private set; }
    public int EndVideos { get; private set; }
    public int Upgrades { get; private set; }

    public static WorkshopBot FromEnvironment()
    {
        var value = Environment.GetEnvironmentVariable(BURST_VARIABLE);
        if (string.IsNullOrWhiteSpace(value)) return new WorkshopBot();
        if (float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var chance) && chance is >= 0f and <= 1f)
            return new WorkshopBot(chance);
        Log.Warning($"{BURST_VARIABLE}={value} is not a share from 0 to 1; the workshop bot overpumps 15 % of its levels.");
        return new WorkshopBot();
    }

    public void BeforeFrame(GameHost host, ScriptedPointer finger)
    {
        random ??= new RandomGenerator(unchecked(host.Options.Seed * 41 + 3));
        if (finger.Pending > 0) return;
        var m = GameManager.instance;
        var ui = GameCanvas.instance;
        if (m == null || ui == null || m.IsDestroyed || ui.IsDestroyed) return;
        if (m != level) NewLevel(m);
        double now = host.Clock.GameTime;
        if (now < waitUntil) return;
        if (IsVideoShowing(host)) return;

        if (!m.ballonGameStarted) { Shop(host, finger, m, ui); return; }
        if (ui.endlevelPanel.ActiveSelf) { EndScreen(host, finger, ui); return; }
        if (ui.failPanel.ActiveSelf) { Tap(finger, ui.failPanel.GetComponentsInChildren<Button>()[0].GameObject, host, 1.0); return; }
        if (m.ballonGameDone) { Lift(finger); return; }

        var toyObject = m.balloons[m.toyIndex];
        if (toyObject.GetComponent<Balloon>() is { } balloon) BalloonLevel(host, finger, m, balloon);
        else PlushLevel(host, finger, m, toyObject.GetComponent<Toy>()!);
    }

    private void NewLevel(GameManager m)
    {
        level = m;
        overpump = random!.Value < burstChance;
        shopDone = false;
        watchedShopVideo = false;
        target = null;
        unreachable.Clear();
        stroke = 0f;
        eyeFrames = 0;
        waitUntil = 0;
    }

    private static bool IsVideoShowing(GameHost host) => host.FindSystem<SimulatedRewardedVideoProvider>() is { IsShowing: true };

    private void Shop(GameHost host, ScriptedPointer finger, GameManager m, GameCanvas ui)
    {
        if (host.Clock.TimeSinceSceneLoad < 1.6) return; // the customer turns and the wish shows
        if (!shopDone)
        {
            shopDone = true;
            if (LevelManager.GetCoins() >= LevelManager.GetCurrentLevelUpgradeCost())
            {
                Upgrades++;
                Tap(finger, ui.shopCostImage.GameObject, host, 0.6);
                return;
            }
        }
        if (!watchedShopVideo && ui.shopUpgradeImage.Sprite == ui.shopUpgradeImageActive && random!.Value < videoChance)
        {
            watchedShopVideo = true;
            ShopVideos++;
            Tap(finger, ui.shopUpgradeImage.GameObject, host, 0.8);
            return;
        }
        watchedShopVideo = true;
        Tap(finger, ui.shopPanel.Transform.Find("PlayButton")!.GameObject, host, 0.4);
    }

    private void EndScreen(GameHost host, ScriptedPointer finger, GameCanvas ui)
    {
        if (!ui.bottomParent.ActiveSelf) { Lift(finger); return; }
        if (waitUntil == 0) { waitUntil = host.Clock.GameTime + 2.4; return; }
        if (ui.endDoubleMoneyImage.Sprite == ui.endDoubleMoneyImageActive && random!.Value < videoChance)
        {
            EndVideos++;
            Tap(finger, ui.endDoubleMoneyImage.GameObject, host, 0.5);
            return;
        }
        Tap(finger, ui.bottomParent.Transform.Find("EndContinueButton")!.GameObject, host, 0.5);
    }

    private void PlushLevel(GameHost host, ScriptedPointer finger, GameManager m, Toy toy)
    {
        if (!m.isCottonSucked) { Steer(host, finger); return; }
        if (!toy.isConnected)
        {
            DragTowards(host, finger, new Vector2(0.8f, 0.42f), new Vector2(-1f, 0f), 14f);
            return;
        }
        if (!toy.isReleasedAfterConnected) { Lift(finger); return; }
        if (!toy.isDonePumping) { Pump(host, finger, toy.blowParam, overpump ? 2f : 0.875f); return; }
        if (!toy.isPumpedWell) { Lift(finger); return; }
        if (!toy.isDoneEyes)
        {
            // One tap per eye: press, release, a short look.
            if (eyeFrames++ % 2 == 0) finger.Press(Screen(host, 0.5f, 0.5f));
            else { finger.Release(); waitUntil = host.Clock.GameTime + 0.3; }
            return;
        }
        if (m.doTie && Scarf.instance is { isDone: false }) { Rub(host, finger); return; }
        Lift(finger);
    }

    private void BalloonLevel(GameHost host, ScriptedPointer finger, GameManager m, Balloon balloon)
    {
        if (!balloon.isConnected)
        {
            DragTowards(host, finger, new Vector2(0.5f, 0.82f), new Vector2(0f, -1f), 9f);
            return;
        }
        if (!balloon.isReleasedAfterConnected) { Lift(finger); return; }
        if (!balloon.isDone) { Pump(host, finger, balloon.blowParam, overpump ? 2f : 1.07f); return; }
        var rope = m.balloons[m.toyIndex].GetComponentInChildren<BalloonRope>();
        if (m.IsToyPumped && rope is { isDone: false, balloonPumped: true }) { Circle(host, finger, counterclockwise: true, 10f); return; }
        Lift(finger);
    }

    /// <summary>Holds the finger down and drags it from <paramref name="start"/> (screen fractions) along <paramref name="direction"/>; a finger still down from before is lifted first.</summary>
    private void DragTowards(GameHost host, ScriptedPointer finger, Vector2 start, Vector2 direction, float pixelsPerFrame)
    {
        if (!finger.IsDown || stroke < 0f)
        {
            if (finger.IsDown || stroke < 0f) { finger.Release(); stroke = 0f; waitUntil = host.Clock.GameTime + 0.25; return; }
            finger.Press(Screen(host, start.X, start.Y));
            stroke = 1f;
            return;
        }
        var next = finger.Position + direction * pixelsPerFrame;
        if (next.X < 4f || next.Y < 4f || next.X > host.ScreenWidth - 4 || next.Y > host.ScreenHeight - 4)
        {
            stroke = -1f; // start over from the top
            return;
        }
        finger.MoveTo(next);
    }

    /// <summary>Works the pump of the level's type until the fill reaches <paramref name="stopAt"/>, then lets go.</summary>
    private void Pump(GameHost host, ScriptedPointer finger, float fill, float stopAt)
    {
        if (fill >= stopAt) { Lift(finger); return; }
        var type = Stations.Pump.instance?.pumpType ?? Stations.Pump.PumpType.PressAndHold;
        switch (type)
        {
            case Stations.Pump.PumpType.PressAndHold:
                if (!finger.IsDown) finger.Press(Screen(host, 0.5f, 0.45f));
                break;
            case Stations.Pump.PumpType.Slide:
                // Strokes down the screen, a thirtieth of its height a frame (a rate of 0.4), then up again without the finger.
                if (!finger.IsDown) { finger.Press(Screen(host, 0.5f, 0.75f)); break; }
                var next = finger.Position - new Vector2(0f, host.ScreenHeight / 30f);
                if (next.Y < host.ScreenHeight * 0.25f) finger.Release();
                else finger.MoveTo(next);
                break;
            case Stations.Pump.PumpType.Valve:
                Circle(host, finger, counterclockwise: false, 8f);
                break;
        }
    }

    /// <summary>Circles the finger round the screen's middle, <paramref name="degreesPerFrame"/> a frame.</summary>
    private void Circle(GameHost host, ScriptedPointer finger, bool counterclockwise, float degreesPerFrame)
    {
        var centre = Screen(host, 0.5f, 0.45f);
        float radius = host.ScreenWidth * 0.25f;
        if (!finger.IsDown) { finger.Press(centre); angle = 0f; return; }
        angle += counterclockwise ? degreesPerFrame : -degreesPerFrame;
        float a = angle * MathF.PI / 180f;
        finger.MoveTo(centre + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
    }

    private void Rub(GameHost host, ScriptedPointer finger)
    {
        var centre = Screen(host, 0.5f, 0.45f);
        if (!finger.IsDown) { finger.Press(centre); stroke = 0f; return; }
        stroke += 1f;
        finger.MoveTo(centre + new Vector2(MathF.Sin(stroke * 0.9f) * host.ScreenWidth * 0.22f, 0f));
    }

    /// <summary>Steers the hose's mouth over the nearest loose ball on the screen, the finger held, re-gripping near the edges.</summary>
    private void Steer(GameHost host, ScriptedPointer finger)
    {
        var sucker = Sucker.instance;
        var camera = GameManager.instance!.gameCamera.GetComponent<Camera>();
        if (sucker == null || camera == null || !camera.IsActiveAndEnabled) return;
        if (host.Clock.TimeSinceSceneLoad < 0.6) return;
        double now = host.Clock.GameTime;
        if (target == null || target.isDone || now - targetSince > 2.5)
        {
            if (target != null && !target.isDone) unreachable.Add(target);
            target = NearestBall(camera, sucker);
            targetSince = now;
            if (target == null) { Lift(finger); return; }
        }
        var mouth = camera.WorldToScreenPoint(sucker.hoseEnd.Position);
        var goal = camera.WorldToScreenPoint(target.Transform.Position);
        var step = new Vector2(goal.X - mouth.X, goal.Y - mouth.Y) * 0.35f;
        if (step.Length() > MaxSteer) step = Vector2.Normalize(step) * MaxSteer;
        if (!finger.IsDown) { finger.Press(Screen(host, 0.5f, 0.5f)); return; }
        var next = finger.Position + step;
        if (next.X < 0.05f * host.ScreenWidth || next.X > 0.95f * host.ScreenWidth || next.Y < 0.05f * host.ScreenHeight || next.Y > 0.95f * host.ScreenHeight)
        {
            finger.Release();
            return;
        }
        finger.MoveTo(next);
    }

    private CottonBall? NearestBall(Camera camera, Sucker sucker)
    {
        var mouth = sucker.hoseEnd.Position;
        CottonBall? best = null;
        float bestDistance = float.MaxValue;
        var roots = SceneManager.ActiveScene.Roots;
        balls.Clear();
        for (int r = 0; r < roots.Count; r++) roots[r].GetComponentsInChildren(balls);
        foreach (var ball in balls)
        {
            if (ball.isDone || unreachable.Contains(ball)) continue;
            float d = Vector3.DistanceSquared(ball.Transform.Position, mouth);
            if (d < bestDistance) { bestDistance = d; best = ball; }
        }
        balls.Clear();
        return best;
    }

    private void Tap(ScriptedPointer finger, GameObject element, GameHost host, double pauseAfter)
    {
        finger.Release();
        finger.QueueTap(UiSystem.ScreenCenter(element.RectTransform!));
        waitUntil = host.Clock.GameTime + pauseAfter;
    }

    private static void Lift(ScriptedPointer finger)
    {
        if (finger.IsDown) finger.Release();
    }

    private static Vector2 Screen(GameHost host, float x, float y) => new(host.ScreenWidth * x, host.ScreenHeight * y);
}
