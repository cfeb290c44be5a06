/*
 * Drives the tween system through a headless host, frame by frame, and checks where the targets
 * stand and which callbacks ran. A typical test builds its objects in LoadScene, starts tweens
 * through the static Tween class, steps a number of frames and then reads the result; sixty steps
 * make one second, so half a second is frame 30. Landings are compared exactly and points along
 * the way with a small tolerance. Tween.Engine.Count returning to zero shows that ended tweens
 * gave their slots back. Destroy takes effect at the end of a frame, so tests step once more
 * before they record where a target stopped.
 */
using System.Numerics;
using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Tweening;
using Tarvelock.Engine.UI;

namespace Tarvelock.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>Writes its Update and LateUpdate into a journal, to place callbacks within the frame.</summary>
    private sealed class FrameProbe : Component
    {
        /// <summary>
        /// Holds one entry for each call in the order it ran, so the neighbours of an entry added
        /// by a callback tell which phase the callback ran in.
        /// </summary>
        public List<string> Journal = new();
        protected internal override void Update() => Journal.Add("update");
        protected internal override void LateUpdate() => Journal.Add("late");
    }

    /// <summary>A coloured component, like an image or a label.</summary>
    private sealed class Tint : Component, IColored
    {
        public Color Color { get; set; } = Color.White;
    }

    /// <summary>A coloured component whose colour cannot be set.</summary>
    private sealed class BrokenTint : Component, IColored
    {
        /// <summary>
        /// Reading works and only writing throws, so a tween can take its start value and fails
        /// when it applies the first result.
        /// </summary>
        public Color Color { get => Color.White; set => throw new InvalidOperationException("no paint"); }
    }

    private static RectTransform Element(string name, Transform? parent = null) =>
        new GameObject(name, parent, rect: true).RectTransform!;

    /// <summary>
    /// The bound of 0.001 is absolute and allows for float rounding along the way; landings use
    /// Assert.Equal instead, as they must hit the destination exactly.
    /// </summary>
    private static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// The share is the curve's value at frames / 60, and the expected position is 100 + 400 ×
    /// share. InExpo at frame 54 gives 2^(10 × (0.9 − 1)) = 0.5, so the button stands at 300.
    /// </summary>
    [Theory]
    [InlineData("anchored x", Ease.Linear, 15, 0.25f)]
    [InlineData("anchored x", Ease.Linear, 30, 0.5f)]
    [InlineData("anchored x", Ease.InExpo, 30, 0.03125f)]
    [InlineData("anchored x", Ease.InExpo, 54, 0.5f)]
    [InlineData("anchored x", Ease.OutBounce, 30, 0.765625f)]
    [InlineData("anchored x", Ease.OutBounce, 45, 0.97265625f)]
    [InlineData("local y", Ease.Linear, 30, 0.5f)]
    [InlineData("local y", Ease.InExpo, 30, 0.03125f)]
    [InlineData("local y", Ease.OutBounce, 15, 0.47265625f)]
    [InlineData("local y", Ease.OutBounce, 30, 0.765625f)]
    public void TweenFollowsItsCurveAndLandsOnTheDestination(string property, Ease ease, int frames, float share)
    {
        using var t = new TestHost();
        RectTransform button = null!;
        t.LoadScene(_ =>
        {
            // A button at the bottom of a panel: its local y is its anchored y minus half the panel's height.
            var panel = Element("panel");
            panel.SizeDelta = new Vector2(1080, 400);
            button = Element("button", panel);
            button.SetAnchor(new Vector2(0.5f, 0f));
        });
        // Read anew at each call, so the same delegate serves both the point on the way and the
        // landing.
        Func<float> read = property == "anchored x" ? () => button.AnchoredPosition.X : () => button.LocalPosition.Y;
        if (property == "anchored x")
        {
            button.AnchoredPosition = new Vector3(100, 0, 0);
            Tween.MoveAnchoredX(button, 500, 1f).SetEase(ease);
        }
        else
        {
            button.LocalPosition = new Vector3(0, 100, 0);
            Tween.MoveLocalY(button, 500, 1f).SetEase(ease);
        }

        t.Step(frames);
        Near(100 + 400 * share, read(), $"{property} after {frames} frames");
        // Brings the total to sixty frames whatever the row's share was, which is the frame the
        // one-second tween must land on.
        t.Step(60 - frames);
        Assert.Equal(500f, read());
        Assert.Equal(0, Tween.Engine.Count);
        // Half the panel's height of 400 is 200, so a local y of 500 is an anchored y of 700; the
        // local tween has to keep the anchored position in step.
        if (property == "local y") Assert.Equal(700f, button.AnchoredPosition.Y);
    }

    /// <summary>
    /// If the start were taken when the tween is created, x would begin at 0 and stand at 50 half
    /// way; taken after the delay it begins at 50 and stands at 75.
    /// </summary>
    [Fact]
    public void StartValueIsReadWhenTheDelayIsOver()
    {
        using var t = new TestHost();
        RectTransform rt = null!;
        t.LoadScene(_ => rt = Element("panel"));
        Tween.MoveAnchoredX(rt, 100, 1f).SetDelay(1f);

        t.Step(30);
        Assert.Equal(Vector3.Zero, rt.AnchoredPosition);
        rt.AnchoredPosition = new Vector3(50, 7, 0); // moved by something else during the delay
        t.Step(30);
        Near(50f, rt.AnchoredPosition.X, "x when the delay ends");
        t.Step(30);
        Near(75f, rt.AnchoredPosition.X, "x half way");
        t.Step(30);
        // The y of 7 set during the delay survives, because a tween of x alone writes back the
        // other axes as it finds them.
        Assert.Equal(new Vector3(100, 7, 0), rt.AnchoredPosition);
    }

    [Fact]
    public void CompletionRunsOnceInTheTweenPhaseOfTheLandingFrame()
    {
        using var t = new TestHost();
        FrameProbe probe = null!;
        Transform target = null!;
        t.LoadScene(_ =>
        {
            var go = new GameObject("popup");
            probe = go.AddComponent<FrameProbe>();
            target = go.Transform;
        });
        long startFrame = t.Host.Clock.FrameCount;
        long completedAt = 0;
        float valueAtCompletion = 0;
        Tween.MoveLocalY(target, -340, 1f).SetEase(Ease.OutBounce).OnComplete(() =>
        {
            probe.Journal.Add("complete");
            completedAt = t.Host.Clock.FrameCount;
            valueAtCompletion = target.LocalPosition.Y;
        });
        // Drops the entries written while the scene was loading, so that the journal covers only
        // the frames stepped below.
        probe.Journal.Clear();

        // Runs a second past the landing, so a callback that fired again would be counted.
        t.Step(120);
        Assert.Equal(1, probe.Journal.Count(e => e == "complete"));
        Assert.Equal(startFrame + 60, completedAt);
        Assert.Equal(-340f, valueAtCompletion);
        // The landing callback has to sit between the probe's Update and LateUpdate of the same
        // frame, so LateUpdate code already sees the final position.
        int i = probe.Journal.IndexOf("complete");
        Assert.Equal("update", probe.Journal[i - 1]);
        Assert.Equal("late", probe.Journal[i + 1]);
    }

    [Fact]
    public void TweenOfADestroyedTargetEndsWithoutItsCallback()
    {
        using var t = new TestHost();
        GameObject popup = null!;
        Tint tint = null!;
        t.LoadScene(_ =>
        {
            popup = new GameObject("popup");
            tint = new GameObject("label").AddComponent<Tint>();
        });
        int completions = 0;
        Tween.MoveLocalX(popup.Transform, -500, 1f).OnComplete(() => completions++);
        Tween.Alpha(tint, 0f, 1f).OnComplete(() => completions++);
        // Still waiting in its delay when the popup goes, so it shows that a tween which has not
        // begun to move ends with its target too.
        Tween.MoveLocalY(popup.Transform, 10, 1f).SetDelay(2f).OnComplete(() => completions++);

        t.Step(30);
        GameObject.Destroy(popup);
        // Destroys the component alone. The tween of its alpha must end although the game object
        // that carried it lives on.
        GameObject.Destroy(tint);
        t.Step(1);
        float alphaWhenDestroyed = tint.Color.A;
        // Reaches frame 231, past frame 180 where the delayed tween would have landed, so a
        // survivor would have had time to call back.
        t.Step(200);

        Assert.Equal(0, completions);
        Assert.Equal(0, Tween.Engine.Count);
        Assert.Equal(alphaWhenDestroyed, tint.Color.A);
        Assert.False(tint.GameObject.IsDestroyed, "only the component was destroyed");
    }

    /// <summary>
    /// Half a second is thirty frames: nothing may happen at frame 29, and the call comes at frame
    /// 30.
    /// </summary>
    [Fact]
    public void DelayedCallRunsOnceAtItsTime()
    {
        using var t = new TestHost();
        t.LoadScene(_ => { });
        int calls = 0;
        Tween.DelayedCall(0.5f, () => calls++);
        t.Step(29);
        Assert.Equal(0, calls);
        t.Step(1);
        Assert.Equal(1, calls);
        t.Step(120);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DelayedCallsStartedByDelayedCallsCountFromTheirOwnStart()
    {
        using var t = new TestHost();
        t.LoadScene(_ => { });
        long start = t.Host.Clock.FrameCount;
        long secondAt = 0;
        // The inner call starts during frame 60 and must first advance in frame 61, which puts it
        // at frame 120. Were it advanced in the frame that started it, it would come one frame
        // early.
        Tween.DelayedCall(1f, () => Tween.DelayedCall(1f, () => secondAt = t.Host.Clock.FrameCount));
        t.Step(150);
        Assert.Equal(start + 120, secondAt);
    }

    [Fact]
    public void ZeroTimeTweenLandsAtTheNextAdvance()
    {
        using var t = new TestHost();
        Transform target = null!;
        t.LoadScene(_ => target = new GameObject("a").Transform);
        bool done = false;
        Tween.MoveLocalX(target, 5f, 0f).OnComplete(() => done = true);
        // A negative duration is treated like zero: the tween lands at the next step rather than
        // dividing by it or running backwards.
        Tween.MoveLocalY(target, 6f, -1f);
        t.Step();
        Assert.True(done);
        Assert.Equal(new Vector3(5, 6, 0), target.LocalPosition);
    }

    /// <summary>
    /// Tweens write in the order they were started. At frame 60 the first puts x at 50 and the
    /// later one then puts it at -100, which is what remains.
    /// </summary>
    [Fact]
    public void LaterTweenOnTheSamePropertyWritesLastWhileBothRun()
    {
        using var t = new TestHost();
        RectTransform rt = null!;
        t.LoadScene(_ => rt = Element("panel"));
        Tween.MoveAnchoredX(rt, 100, 2f);
        Tween.MoveAnchoredY(rt, 80, 1f);
        t.Step(30);
        Tween.MoveAnchoredX(rt, -100, 0.5f);

        t.Step(30);
        Assert.Equal(-100f, rt.AnchoredPosition.X);
        Assert.Equal(80f, rt.AnchoredPosition.Y);
        t.Step(1);
        // With the later tween gone, the first shows through again at frame 61 of its 120, about
        // 50.83. It was neither ended nor restarted by the overlap.
        Near(100f * 61 / 120, rt.AnchoredPosition.X, "the first tween still runs after the second ended");
        t.Step(59);
        Assert.Equal(new Vector3(100, 80, 0), rt.AnchoredPosition);
    }

    [Fact]
    public void PoolGrowsBeyondItsRoomWithOneWarning()
    {
        using var t = new TestHost();
        using var log = Log.Record();
        Transform target = null!;
        t.LoadScene(_ => target = new GameObject("a").Transform);
        int completions = 0;
        // One delegate shared by all the tweens, so the count is the sum of their callbacks.
        Action count = () => completions++;
        for (int i = 0; i < 2500; i++) Tween.MoveLocalX(target, i, 0.5f).OnComplete(count);

        Assert.Equal(2500, Tween.Engine.Count);
        t.Step(30);
        Assert.Equal(2500, completions);
        // All the tweens land in the same frame, and the one started last writes last, which
        // leaves its destination of 2499.
        Assert.Equal(2499f, target.LocalPosition.X);
        Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Equal(0, Tween.Engine.Count);
    }

    [Fact]
    public void InitMakesRoomWithoutAWarning()
    {
        using var t = new TestHost();
        using var log = Log.Record();
        Transform target = null!;
        t.LoadScene(_ => target = new GameObject("a").Transform);
        // Has to come before the tweens start, since the room is made here; the capacity is then
        // exactly the number asked for and 3000 starts fit without growing.
        Tween.Init(3000);
        for (int i = 0; i < 3000; i++) Tween.MoveLocalX(target, i, 0.5f);
        Assert.Equal(3000, Tween.Engine.Capacity);
        Assert.Empty(log.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Neither the move nor the ownerless delayed call may outlive the scene. The count is zero as
    /// soon as LoadScene returns, and the later steps show that no callback was merely put off.
    /// </summary>
    [Fact]
    public void SceneLoadEndsEveryTween()
    {
        using var t = new TestHost();
        Transform target = null!;
        t.LoadScene(_ => target = new GameObject("a").Transform);
        int calls = 0;
        Tween.MoveLocalX(target, 5f, 1f).OnComplete(() => calls++);
        Tween.DelayedCall(0.5f, () => calls++);
        t.Step(10);
        t.LoadScene(_ => new GameObject("b"));
        Assert.Equal(0, Tween.Engine.Count);
        t.Step(120);
        Assert.Equal(0, calls);
    }

    /// <summary>
    /// A handle belongs to one tween, not to the slot it used. After the first tween lands, a new
    /// one may take the same slot, and calls on the old handle must leave it alone.
    /// </summary>
    [Fact]
    public void HandleOfAnEndedTweenNoLongerReachesItsSlot()
    {
        using var t = new TestHost();
        Transform target = null!;
        t.LoadScene(_ => target = new GameObject("a").Transform);
        var first = Tween.MoveLocalX(target, 1f, 0f);
        t.Step();
        Assert.False(first.IsActive);

        int wrong = 0;
        var second = Tween.MoveLocalX(target, 3f, 1f);
        // Each of these would show if it reached the second tween: the delay would hold x at 1,
        // InExpo would put it near 1.06 at frame 30, and the callback would raise the count.
        first.OnComplete(() => wrong++).SetEase(Ease.InExpo).SetDelay(5f);
        Assert.True(second.IsActive);
        t.Step(30);
        Near(2f, target.LocalPosition.X, "the second tween stays linear and undelayed");
        t.Step(30);
        Assert.Equal(0, wrong);
        Assert.Equal(3f, target.LocalPosition.X);
    }

    /// <summary>
    /// Runs the kinds of tween side by side for one second and checks them half way and at the end.
    /// Some of them write to the same object, so the order they are started in is part of the
    /// setup.
    /// </summary>
    [Fact]
    public void EveryPropertyKindMovesFromItsStartToItsDestination()
    {
        using var t = new TestHost();
        Transform parent = null!, child = null!;
        RectTransform rt = null!;
        Tint tint = null!;
        t.LoadScene(_ =>
        {
            parent = new GameObject("parent").Transform;
            parent.LocalPosition = new Vector3(10, 0, 0);
            parent.LocalScale = new Vector3(2, 2, 2);
            child = new GameObject("child", parent).Transform;
            rt = Element("panel");
            tint = new GameObject("image").AddComponent<Tint>();
        });
        rt.AnchoredPosition = new Vector3(0, 1920, 0);
        tint.Color = new Color(1, 0, 0, 1);
        // Outside the range of 10 to 20, so a setter that was never called cannot pass for a
        // result.
        float value = -1;
        Tween.Scale(parent, new Vector3(4, 4, 4), 1f);
        // Started after the parent's scale, so it writes after it every frame.
        Tween.Move(child, new Vector3(20, 0, 0), 1f);
        // Sets all three components, unlike the single-axis tweens; half way from 1920 to 0 it
        // stands at 960.
        Tween.MoveAnchored(rt, new Vector3(0, 0, 0), 1f);
        Tween.Color(tint, new Color(0, 0, 1, 1), 1f);
        // Started after the colour tween, whose own alpha stays at 1, so this one has the last
        // word on alpha: 0.5 half way and 0 at the end.
        Tween.Alpha(tint, 0f, 1f);
        Tween.Value(10f, 20f, 1f, v => value = v);
        var spinner = new GameObject("spinner").Transform;
        // The angles are interpolated, not the rotations. Since 360 degrees is the same rotation
        // as 0, the shortest way between the two would not turn at all.
        Tween.RotateLocal(spinner, new Vector3(0, 0, 360), 1f);

        t.Step(30);
        Near(new Vector3(0, 960, 0), rt.AnchoredPosition, "anchored position");
        Near(new Vector3(3, 3, 3), parent.LocalScale, "scale");
        Near(new Color(0.5f, 0, 0.5f, 0.5f).B, tint.Color.B, "blue");
        Near(0.5f, tint.Color.A, "alpha, written after the colour");
        Near(15f, value, "value");
        Near(180f, spinner.LocalEulerAngles.Z, "a full turn is half done");

        t.Step(30);
        // The parent sits at x = 10 and has just reached scale 4, so the child needs a local x of
        // 2.5. Computed from the previous frame's scale, it would miss 20.
        Near(new Vector3(20, 0, 0), child.Position, "world position under a moving, scaling parent");
        Assert.Equal(new Vector3(4, 4, 4), parent.LocalScale);
        Assert.Equal(new Color(0, 0, 1, 0), tint.Color);
        Assert.Equal(20f, value);
        // A full turn ends at the starting orientation, though not bit for bit, hence an angle
        // below a small bound instead of equality.
        Assert.True(Rotations.Angle(Quaternion.Identity, spinner.LocalRotation) < 0.01f);
    }

    /// <summary>
    /// Each play counts as one loop, so two of them go out and back: x is 10 at frame 60, 5 at
    /// frame 90 and 0 at frame 120. The callback waits for the last play.
    /// </summary>
    [Fact]
    public void PingPongLoopsReturnToTheStartAndCompleteOnce()
    {
        using var t = new TestHost();
        Transform target = null!;
        t.LoadScene(_ => target = new GameObject("a").Transform);
        int completions = 0;
        Tween.MoveLocalX(target, 10f, 1f).SetLoops(2, LoopType.PingPong).OnComplete(() => completions++);
        // A loop count of -1 repeats without end; after 720 frames this half-second tween has been
        // through 24 plays and is still active.
        var forever = Tween.MoveLocalY(target, 1f, 0.5f).SetLoops(-1);

        t.Step(60);
        Near(10f, target.LocalPosition.X, "at the far end");
        t.Step(30);
        Near(5f, target.LocalPosition.X, "half way back");
        t.Step(30);
        Assert.Equal(0f, target.LocalPosition.X);
        Assert.Equal(1, completions);
        t.Step(600);
        Assert.True(forever.IsActive);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void FailingCallbackIsLoggedAndTheOtherTweensGoOn()
    {
        var backend = new HeadlessBackend();
        using var host = new GameHost(backend, new HostOptions { DataDirectory = Path.GetTempPath(), Seed = 1 });
        using var log = Log.Record();
        host.Scenes.Register(1, "test", _ => { });
        // The scene is loaded and stepped before any tween starts, because a scene load ends the
        // tweens that are running.
        host.Scenes.Load(1);
        host.Step();
        var target = new GameObject("a").Transform;
        var broken = new GameObject("broken").AddComponent<BrokenTint>();
        int later = 0;
        // Due at frame 30, the same frame as the move further down and ahead of it in start order,
        // so the exception must not cut the rest of that pass short.
        Tween.DelayedCall(0.5f, () => throw new InvalidOperationException("boom"));
        // Adds 100 where the others add 1, so a total of 2 proves both that the healthy tweens
        // finished and that this one ended without its callback.
        Tween.Alpha(broken, 0f, 0.25f).OnComplete(() => later += 100);
        Tween.MoveLocalX(target, 4f, 0.5f).OnComplete(() => later++);
        Tween.DelayedCall(0.75f, () => later++);

        host.StepFrames(60);
        Assert.Equal(2, later);
        Assert.Equal(4f, target.LocalPosition.X);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("boom"));
        // The message has to name the game object as well as the cause, so the log tells which
        // target failed.
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("'broken'") && m.Contains("no paint"));
        Assert.Equal(0, Tween.Engine.Count);
    }
    /// <summary>A component with state of its own that tweens and delayed calls change.</summary>
    private sealed class Gauge : Component
    {
        /// <summary>
        /// Plain fields stay readable after the component is destroyed, which lets a test compare
        /// the value at destruction with the value much later.
        /// </summary>
        public float Level;
        public Vector3 Offset;
        public Color Tint = Color.White;
    }

    /// <summary>
    /// An owner ties a tween to an object other than its target. The prop is never destroyed here,
    /// yet its tween must stop, and none of the owned tweens may call back.
    /// </summary>
    [Fact]
    public void OwnedTweensAndDelayedCallsEndSilentlyWithTheirOwner()
    {
        using var t = new TestHost();
        Gauge owner = null!;
        GameObject keeper = null!;
        Transform prop = null!;
        t.LoadScene(_ =>
        {
            owner = new GameObject("station").AddComponent<Gauge>();
            keeper = new GameObject("keeper");
            prop = new GameObject("prop").Transform;
        });
        var calls = new List<string>();
        Tween.DelayedCall(0.5f, () => calls.Add("owned call"), owner);
        Tween.Value(0f, 1f, 1f, v => owner.Level = v, owner).OnComplete(() => calls.Add("owned value"));
        Tween.MoveLocalX(prop, 10f, 1f, owner).OnComplete(() => calls.Add("owned move"));
        // An owner can also be given after the start, and it may be a game object instead of a
        // component.
        Tween.DelayedCall(0.5f, () => calls.Add("object-owned call")).SetOwner(keeper);
        Tween.DelayedCall(0.5f, () => calls.Add("unowned call"));

        t.Step(15);
        GameObject.Destroy(owner.GameObject);
        GameObject.Destroy(keeper);
        // Sixteen frames have run by now, well before the calls due at frame 30, so any owned
        // entry in the list would come from a tween that outlived its owner.
        t.Step(1); // objects go at the end of the frame
        float levelAtDestruction = owner.Level, xAtDestruction = prop.LocalPosition.X;
        t.Step(90);

        Assert.Equal(new[] { "unowned call" }, calls);
        Assert.Equal(levelAtDestruction, owner.Level);
        Assert.Equal(xAtDestruction, prop.LocalPosition.X);
        Assert.Equal(0, Tween.Engine.Count);
    }

    /// <summary>
    /// Kill leaves the target where it is and drops the callback, while Complete jumps to the
    /// destination and runs the callback before it returns. That is why the results are checked
    /// with no step in between.
    /// </summary>
    [Fact]
    public void KillEndsATweenWhereItIsAndCompleteLandsItWithItsCallback()
    {
        using var t = new TestHost();
        Transform a = null!, b = null!;
        t.LoadScene(_ =>
        {
            a = new GameObject("a").Transform;
            b = new GameObject("b").Transform;
        });
        var calls = new List<string>();
        var killed = Tween.MoveLocalX(a, 10f, 1f).OnComplete(() => calls.Add("killed"));
        var completed = Tween.MoveLocalY(b, 8f, 1f).SetDelay(5f).SetEase(Ease.OutBounce).OnComplete(() => calls.Add("completed"));
        var call = Tween.DelayedCall(3f, () => calls.Add("call"));
        t.Step(30);

        killed.Kill();
        // Still in its five-second delay and never moved, yet it lands on 8 just the same. The
        // delayed call after it likewise runs at once instead of at three seconds.
        completed.Complete();
        call.Complete();
        Assert.Equal(new[] { "completed", "call" }, calls);
        Assert.Equal(8f, b.LocalPosition.Y);
        Assert.False(killed.IsActive || completed.IsActive || call.IsActive);
        Assert.Equal(0, Tween.Engine.Count);
        float xWhenKilled = a.LocalPosition.X;
        Near(5f, xWhenKilled, "killed half way");

        // Passes frame 360, where the delayed tween would have landed by itself. The handles have
        // ended by then, so a second Complete neither calls back nor moves anything.
        t.Step(400);
        killed.Complete();
        completed.Complete();
        Assert.Equal(new[] { "completed", "call" }, calls);
        Assert.Equal(xWhenKilled, a.LocalPosition.X);
        Assert.Equal(8f, b.LocalPosition.Y);
    }

    /// <summary>
    /// Then holds its argument back until the tween before it lands. The timeline is: y lands at
    /// 60, the delay lasts until 75, x lands at 105, y is back at 135 and the call comes at 165.
    /// </summary>
    [Fact]
    public void ThenPlaysASequenceEachStepFromWhereTheLastEnded()
    {
        using var t = new TestHost();
        Transform target = null!;
        t.LoadScene(_ => target = new GameObject("a").Transform);
        long start = t.Host.Clock.FrameCount;
        var landed = new List<(string, long)>();
        Tween.MoveLocalY(target, 6f, 1f).OnComplete(() => landed.Add(("y", t.Host.Clock.FrameCount)))
            .Then(Tween.MoveLocalX(target, 4f, 0.5f).SetDelay(0.25f).OnComplete(() => landed.Add(("x", t.Host.Clock.FrameCount))))
            .Then(Tween.MoveLocalY(target, 0f, 0.5f))
            .Then(Tween.DelayedCall(0.5f, () => landed.Add(("call", t.Host.Clock.FrameCount))));

        t.Step(60);
        Assert.Equal(new Vector3(0, 6, 0), target.LocalPosition);
        t.Step(10);
        Assert.Equal(0f, target.LocalPosition.X); // still in the second step's delay, counted from the first's end
        t.Step(20);
        Near(2f, target.LocalPosition.X, "half way along the second step");
        t.Step(15);
        // Frame 105 is the landing of the second step, and the third has not moved yet. Its start
        // is read as it begins, so it travels from 6 to 0.
        Near(6f, target.LocalPosition.Y, "the third step starts from where the first left y");
        t.Step(100);

        Assert.Equal(new[] { ("y", start + 60), ("x", start + 105), ("call", start + 165) }, landed);
        Assert.Equal(new Vector3(4, 0, 0), target.LocalPosition);
        Assert.Equal(0, Tween.Engine.Count);
    }

    /// <summary>
    /// A step that is killed or loses its target takes its waiting followers with it; a step that
    /// lands releases them. The count of zero at the end covers followers that never played as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("killed")]
    [InlineData("target destroyed")]
    [InlineData("completed")]
    [InlineData("its callback fails")]
    public void RestOfASequencePlaysOnlyAfterItsEarlierStepCompletes(string howTheFirstEnds)
    {
        using var t = new TestHost();
        Transform first = null!, second = null!;
        t.LoadScene(_ =>
        {
            first = new GameObject("first").Transform;
            second = new GameObject("second").Transform;
        });
        int calls = 0;
        var head = Tween.MoveLocalX(first, 10f, 1f);
        // Run through Complete outside the tween phase, the exception reaches the caller. Thrown
        // during a host step, it would be logged instead.
        if (howTheFirstEnds == "its callback fails") head.OnComplete(() => throw new InvalidOperationException("boom"));
        head.Then(Tween.MoveLocalX(second, 10f, 1f)).Then(Tween.DelayedCall(0f, () => calls++));
        t.Step(30);

        if (howTheFirstEnds == "killed") head.Kill();
        else if (howTheFirstEnds == "target destroyed") GameObject.Destroy(first.GameObject);
        else if (howTheFirstEnds == "completed") head.Complete();
        else Assert.Throws<InvalidOperationException>(head.Complete);
        // Sixty frames for the second step's move and one more for the delayed call of zero
        // seconds, which starts when that move lands.
        t.Step(61);

        // A step that landed lets the rest play even when its own callback failed.
        bool played = howTheFirstEnds is "completed" or "its callback fails";
        Assert.Equal(played ? 10f : 0f, second.LocalPosition.X);
        Assert.Equal(played ? 1 : 0, calls);
        Assert.Equal(0, Tween.Engine.Count);
    }

    /// <summary>
    /// The getter supplies the start value and the setter receives each result, both given the
    /// target as an argument. The overloads for float, vector and colour run together on one
    /// component.
    /// </summary>
    [Fact]
    public void ToMovesAnyPropertyThroughItsGetterAndSetterAndEndsWithItsTarget()
    {
        using var t = new TestHost();
        Gauge gauge = null!;
        t.LoadScene(_ => gauge = new GameObject("gauge").AddComponent<Gauge>());
        gauge.Level = 2f;
        Tween.To(gauge, g => g.Level, (g, v) => g.Level = v, 4f, 1f);
        Tween.To(gauge, g => g.Offset, (g, v) => g.Offset = v, new Vector3(2, 4, 6), 1f);
        Tween.To(gauge, g => g.Tint, (g, v) => g.Tint = v, new Color(0, 0, 0, 0), 1f).SetEase(Ease.InExpo);

        t.Step(30);
        Near(3f, gauge.Level, "float half way");
        Near(new Vector3(1, 2, 3), gauge.Offset, "vector half way");
        // InExpo at half time is 2^-5 = 0.03125, so red has only fallen from 1 to 0.96875, where a
        // linear tween would be at 0.5.
        Near(1f - 0.03125f, gauge.Tint.R, "colour, eased");
        t.Step(30);
        Assert.Equal((4f, new Vector3(2, 4, 6), new Color(0, 0, 0, 0)), (gauge.Level, gauge.Offset, gauge.Tint));

        Tween.To(gauge, g => g.Level, (g, v) => g.Level = v, 0f, 1f);
        t.Step(30);
        // The setter only writes a field and would go on working on a destroyed component, so the
        // tween has to notice the destruction itself.
        GameObject.Destroy(gauge);
        t.Step(1);
        float levelAtDestruction = gauge.Level;
        t.Step(60);
        Assert.Equal(levelAtDestruction, gauge.Level);
        Assert.Equal(0, Tween.Engine.Count);
    }

    /// <summary>
    /// Destroying a game object must end the tween whether its target was given as the object or as
    /// the object's transform.
    /// </summary>
    [Theory]
    [InlineData("the object")]
    [InlineData("its transform")]
    public void ToEndsWithTheObjectWhenItsTargetIsAnObjectOrATransform(string target)
    {
        using var t = new TestHost();
        GameObject prop = null!;
        t.LoadScene(_ => prop = new GameObject("prop"));
        var tween = target == "the object"
            ? Tween.To(prop, g => g.Transform.LocalScale.X, (g, v) => g.Transform.LocalScale = new Vector3(v), 3f, 1f)
            : Tween.To(prop.Transform, tr => tr.LocalScale.X, (tr, v) => tr.LocalScale = new Vector3(v), 3f, 1f);
        t.Step(30);
        GameObject.Destroy(prop);
        t.Step(1);
        float scaleAtDestruction = prop.Transform.LocalScale.X;
        t.Step(60);

        Assert.False(tween.IsActive, $"a tween of {target}");
        Assert.Equal(scaleAtDestruction, prop.Transform.LocalScale.X);
    }

    /// <summary>
    /// The first tween advances before the later one in the same pass, so what its callback does
    /// must count when the pass reaches the later tween, with nothing kept from before the
    /// callback.
    /// </summary>
    [Theory]
    [InlineData("kills it")]
    [InlineData("re-eases it")]
    [InlineData("completes it")]
    [InlineData("destroys its target at once")]
    public void CallbackThatChangesALaterTweenIsHeededInTheSameFrame(string whatTheCallbackDoes)
    {
        using var t = new TestHost();
        Transform a = null!, b = null!;
        t.LoadScene(_ =>
        {
            a = new GameObject("a").Transform;
            b = new GameObject("b").Transform;
        });
        // Declared ahead of the callback that captures it and assigned further down; the callback
        // reads it only at frame 30, when it holds the real handle.
        Tween later = default;
        // Lands at frame 30 and, in the same tween phase, changes the tween started after it.
        Tween.MoveLocalX(a, 10f, 0.5f).OnComplete(() =>
        {
            if (whatTheCallbackDoes == "kills it") later.Kill();
            else if (whatTheCallbackDoes == "re-eases it") later.SetEase(Ease.InQuad);
            else if (whatTheCallbackDoes == "completes it") later.Complete();
            else GameObject.DestroyImmediate(b.GameObject);
        });
        later = Tween.MoveLocalX(b, 100f, 1f);
        t.Step(29);
        // Frame 29 of 60 puts it near 48.33. A killed tween or one with a destroyed target must
        // still stand there after the next step, not at 50.
        float before = b.LocalPosition.X;
        t.Step(1);

        float expected = whatTheCallbackDoes switch
        {
            "re-eases it" => 25f, // 100 × 0.5², not the linear 50
            "completes it" => 100f,
            _ => before, // not moved again
        };
        Near(expected, b.LocalPosition.X, $"the later tween after the callback {whatTheCallbackDoes}");
        // Of the four changes only the new ease leaves the tween running; the others end it within
        // that frame.
        Assert.Equal(whatTheCallbackDoes == "re-eases it", later.IsActive);
    }

    [Fact]
    public void TweenEasedByAnAuthoredCurveFollowsItAmongOthers()
    {
        using var t = new TestHost();
        Transform a = null!;
        var others = new List<Transform>();
        t.LoadScene(_ =>
        {
            a = new GameObject("a").Transform;
            for (int i = 0; i < 9; i++) others.Add(new GameObject("b" + i).Transform);
        });
        // Nine neighbours on a built-in curve run beside the authored one, so a mix-up between the
        // two kinds would show on either side.
        foreach (var b in others) Tween.MoveLocalY(b, 9f, 1f).SetEase(Ease.OutQuad);
        Tween.MoveLocalX(a, 10f, 1f).SetEase(Curve.EaseInOut(0f, 0f, 1f, 1f));

        t.Step(15);
        // The smooth curve at 0.25 is 3 × 0.25² − 2 × 0.25³ = 0.15625, and ten times that is
        // 1.5625. OutQuad gives 1 − 0.75² = 0.4375 at the same moment.
        Near(1.5625f, a.LocalPosition.X, "a quarter of the way along the smooth curve");
        Near(9f * 0.4375f, others[8].LocalPosition.Y, "the others on their own curve");
        t.Step(45);
        Assert.Equal(10f, a.LocalPosition.X);
        // Its slot is pooled again and serves a plain tween.
        Tween.MoveLocalX(a, 0f, 1f);
        t.Step(30);
        Near(5f, a.LocalPosition.X, "a linear tween after the curve's");
    }

    [Theory]
    [InlineData("killed")]
    [InlineData("completed")]
    public void PooledSlotServesAPlainTweenWithNothingOfTheOneBefore(string howItEnded)
    {
        using var t = new TestHost();
        Gauge owner = null!;
        Transform a = null!, b = null!;
        t.LoadScene(_ =>
        {
            owner = new GameObject("station").AddComponent<Gauge>();
            a = new GameObject("a").Transform;
            b = new GameObject("b").Transform;
        });
        var calls = new List<string>();
        // Everything a tween can hold beyond its slot: loops, an authored curve, an owner, a
        // callback and a follower.
        var filled = Tween.MoveLocalX(a, 10f, 1f, owner).SetLoops(3, LoopType.PingPong)
            .SetEase(Curve.EaseInOut(0f, 0f, 1f, 1f)).SetDelay(0.5f).OnComplete(() => calls.Add("old callback"));
        filled.Then(Tween.DelayedCall(0.1f, () => calls.Add("old follower")));
        // Thirty frames of delay and fifteen of movement, so the tween is ended in the middle of
        // its first loop with all of its settings in use.
        t.Step(45);
        if (howItEnded == "killed") filled.Kill();
        else filled.Complete();
        t.Step(10); // the follower ends with a killed tween or plays after a completed one
        Assert.Equal(howItEnded == "killed" ? [] : new[] { "old callback", "old follower" }, calls);
        // The list itself is kept, since the old callbacks captured it; if one of them were still
        // held by a slot, its entry would turn up among the new ones.
        calls.Clear();

        // The freed slots are the next ones a start takes.
        var plain = Tween.MoveLocalY(b, 6f, 1f).OnComplete(() => calls.Add("new callback"));
        var call = Tween.DelayedCall(0.5f, () => calls.Add("new call"));
        // Destroyed after the new tweens have started. If a reused slot still remembered this
        // owner, the plain tween would stop near the start instead of reaching 3 at frame 30.
        GameObject.Destroy(owner.GameObject);
        t.Step(30);
        Near(3f, b.LocalPosition.Y, "linear, undelayed and still moving after the old owner went");
        Assert.Equal(new[] { "new call" }, calls);
        t.Step(30);
        Assert.Equal(6f, b.LocalPosition.Y);
        Assert.Equal(new[] { "new call", "new callback" }, calls);
        // Another second in which a loop count left over from the old tween would carry y away
        // from 6 or call back again.
        t.Step(60);
        Assert.Equal(6f, b.LocalPosition.Y);
        Assert.False(plain.IsActive || call.IsActive);
        Assert.Equal(0, Tween.Engine.Count);
    }

    /// <summary>
    /// Loops set part way through extend the tween without restarting it. The first play still ends
    /// at frame 90, thirty of delay and sixty of movement, and the way back begins at once: 5 at
    /// frame 120 and 0 at frame 150. Waiting out the delay again would leave x at 10 at frame 120.
    /// </summary>
    [Fact]
    public void LoopsGivenToAMovingTweenKeepItsDurationAndDelay()
    {
        using var t = new TestHost();
        Transform a = null!;
        t.LoadScene(_ => a = new GameObject("a").Transform);
        int completions = 0;
        var tween = Tween.MoveLocalX(a, 10f, 1f).SetDelay(0.5f).OnComplete(() => completions++);
        t.Step(45); // a quarter of the way
        Near(2.5f, a.LocalPosition.X, "moving after its delay");
        tween.SetLoops(2, LoopType.PingPong);
        t.Step(45);
        Near(10f, a.LocalPosition.X, "at the end of the first play");
        t.Step(30);
        Near(5f, a.LocalPosition.X, "half way back");
        Assert.Equal(0, completions);
        t.Step(30);
        Assert.Equal(0f, a.LocalPosition.X);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// The target decides which host advances its tween, not the host that is current when the
    /// tween starts.
    /// </summary>
    [Fact]
    public void TweenRunsOnTheHostOfTheObjectItMoves()
    {
        using var first = new TestHost();
        Transform target = null!;
        first.LoadScene(_ => target = new GameObject("a").Transform);
        using var second = new TestHost(); // now the current host
        second.LoadScene(_ => { });

        Tween.MoveLocalX(target, 10f, 1f);
        // The current host may have no tween engine at all, which counts as zero tweens.
        Assert.Equal(0, second.Host.FindSystem<TweenEngine>()?.Count ?? 0);
        first.Step(60);
        Assert.Equal(10f, target.LocalPosition.X);
    }

    /// <summary>
    /// Destructions on the tween's own host cannot announce these owners: one was gone before the
    /// tween began, the other goes on a different host. The tween still has to end at its next
    /// step, before it writes again.
    /// </summary>
    [Theory]
    [InlineData("an owner destroyed before it was given")]
    [InlineData("an owner on another host")]
    public void MovingTweenEndsWithAnOwnerGivenLateEvenWhenNothingElseIsDestroyed(string owner)
    {
        using var other = new TestHost();
        Gauge foreign = null!;
        other.LoadScene(_ => foreign = new GameObject("foreign").AddComponent<Gauge>());
        // Created after the other host, which makes it the current one for the objects and the
        // tween below.
        using var t = new TestHost();
        Gauge gone = null!;
        Transform prop = null!;
        t.LoadScene(_ =>
        {
            gone = new GameObject("station").AddComponent<Gauge>();
            prop = new GameObject("prop").Transform;
        });
        GameObject.Destroy(gone.GameObject);
        t.Step(1);
        var tween = Tween.MoveLocalX(prop, 10f, 1f);
        t.Step(15); // moving, with no destruction since
        if (owner == "an owner on another host")
        {
            tween.SetOwner(foreign);
            t.Step(5);
            Assert.True(tween.IsActive, "the owner still stands");
            // The other host is current while its object is destroyed and its frame runs; the
            // tweening host is put back before it steps again.
            other.Host.MakeCurrent();
            GameObject.Destroy(foreign.GameObject);
            other.Step(1);
            t.Host.MakeCurrent();
        }
        else tween.SetOwner(gone);
        // Read before the step, so equality afterwards shows that the tween ended without one last
        // move.
        float x = prop.LocalPosition.X;
        t.Step(1);

        Assert.False(tween.IsActive, $"a tween with {owner}");
        Assert.Equal(x, prop.LocalPosition.X);
    }
}
