using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Tweening;
using Tarvelock.Engine.UI;

namespace Tarvelock.Bench;

/// <summary>
/// The tween service at its configured room of 1,000 tweens: the tween phase alone and a whole
/// frame with 1,000 tweens running (beside the same frame with none, the host's own cost),
/// starting a tween inside a frame as the games do and outside one as set-up code does, and a
/// headless frame of a scene of 500 objects (each with a small component) and 1,000 running
/// tweens. Tweens loop for ever so the count stays constant. The shortest and the middle
/// iteration are shown beside the mean: on a shared machine they move less.
/// </summary>
[MemoryDiagnoser]
[MinColumn]
[MedianColumn]
public class TweenBench
{
    private const int Tweens = 1000;
    private const int SceneObjects = 500;
    private const int FramesPerRun = 10_000;

    private static readonly Ease[] Eases = { Ease.Linear, Ease.InExpo, Ease.OutBounce, Ease.InOutSine };

    private GameHost host = null!;
    private TweenEngine engine = null!;
    private RectTransform element = null!;
    private Action onComplete = null!;
    private Gauge gauge = null!;

    /// <summary>The small component every object of the scene carries.</summary>
    private sealed class Bob : Component
    {
        public float Phase;
        protected internal override void Update() => Phase += Time.DeltaTime;
    }

    /// <summary>A component with a field of its own to tween.</summary>
    private sealed class Gauge : Component
    {
        public float Level;
    }

    private void MakeHost(Action<Scene> build)
    {
        Log.Quiet = true;
        host = new GameHost(new HeadlessBackend(), new HostOptions { DataDirectory = Path.GetTempPath(), Seed = 1 });
        host.Scenes.Register(1, "bench", build);
        host.Scenes.Load(1);
        host.Step();
        engine = Tween.Engine;
    }

    private static void StartLooping(RectTransform rt, int i)
    {
        var ease = Eases[i % Eases.Length];
        float time = 1f + i % 7 * 0.25f;
        var tween = (i % 3) switch
        {
            0 => Tween.MoveAnchoredX(rt, 500f, time),
            1 => Tween.MoveLocalY(rt, -300f, time),
            _ => Tween.MoveAnchored(rt, new Vector3(100f, 200f, 0f), time),
        };
        tween.SetEase(ease).SetLoops(-1, LoopType.PingPong);
    }

    private void WarmUp()
    {
        host.StepFrames(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(FramesPerRun);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"// {engine.Count} tweens: {bytes} bytes allocated over {FramesPerRun} frames after warm-up");
    }

    private List<RectTransform> MakeElements()
    {
        var elements = new List<RectTransform>();
        MakeHost(_ =>
        {
            for (int i = 0; i < Tweens / 4; i++) elements.Add(new GameObject("e" + i, null, rect: true).RectTransform!);
        });
        return elements;
    }

    [GlobalSetup(Targets = new[] { nameof(Advance1000Tweens), nameof(TweenPhase1000Tweens) })]
    public void SetupTweensOnly()
    {
        var elements = MakeElements();
        for (int i = 0; i < Tweens; i++) StartLooping(elements[i % elements.Count], i);
        WarmUp();
        if (engine.Count != Tweens) throw new InvalidOperationException($"{engine.Count} tweens run, not {Tweens}.");
    }

    /// <summary>A frame whose only work is 1,000 running tweens (the host's fixed frame cost included).</summary>
    [Benchmark(Description = "frame with 1,000 running tweens, nothing else")]
    public void Advance1000Tweens() => host.Step();

    /// <summary>The tween phase of a frame, as the host runs it, with 1,000 tweens running.</summary>
    [Benchmark(Description = "tween phase alone, 1,000 running tweens")]
    public void TweenPhase1000Tweens()
    {
        const float dt = 1f / 60f;
        host.Clock.GameTime += dt;
        engine.Advance(dt);
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmptyFrame()
    {
        MakeElements();
        WarmUp();
    }

    /// <summary>The same scene without tweens: the host's own cost of a frame, to set the tweens' share apart.</summary>
    [Benchmark(Description = "frame with no tweens (the host's own cost)")]
    public void EmptyFrame() => host.Step();

    [GlobalSetup(Target = nameof(StartTween))]
    public void SetupStart()
    {
        MakeHost(_ => element = new GameObject("panel", null, rect: true).RectTransform!);
        onComplete = () => { };
        for (int round = 0; round < 3; round++) StartTween();
    }

    /// <summary>
    /// Starting an eased, delayed tween with a callback outside a frame, as set-up code and tests
    /// do. The pool is emptied every 1,000 starts, so each start also pays for its tween's
    /// return to the pool.
    /// </summary>
    [Benchmark(Description = "start a tween (SetEase, SetDelay, OnComplete)", OperationsPerInvoke = Tweens)]
    public void StartTween()
    {
        for (int i = 0; i < Tweens; i++)
            Tween.MoveAnchoredX(element, 400f, 0.5f).SetEase(Ease.OutBounce).SetDelay(0.1f).OnComplete(onComplete);
        engine.Clear();
    }

    /// <summary>Starts tweens from its Update, inside the frame, where the games start theirs.</summary>
    private sealed class Starter : Component
    {
        public RectTransform Element = null!;
        public Action OnDone = null!;

        protected internal override void Update()
        {
            for (int i = 0; i < Tweens; i++)
                Tween.MoveAnchoredX(Element, 400f, 0.5f).SetEase(Ease.OutBounce).SetDelay(0.1f).OnComplete(OnDone);
            Tween.Engine.Clear();
        }
    }

    [GlobalSetup(Target = nameof(StartTweenInAFrame))]
    public void SetupStartInAFrame()
    {
        MakeHost(_ =>
        {
            var go = new GameObject("panel", null, rect: true);
            var starter = go.AddComponent<Starter>();
            starter.Element = go.RectTransform!;
            starter.OnDone = () => { };
        });
        for (int round = 0; round < 3; round++) host.Step();
    }

    /// <summary>
    /// The same start from a component's Update, as the games start their tweens (the pool is
    /// emptied after every 1,000 starts; the frame around them adds well under a nanosecond a start).
    /// </summary>
    [Benchmark(Description = "start a tween in a frame (SetEase, SetDelay, OnComplete)", OperationsPerInvoke = Tweens)]
    public void StartTweenInAFrame() => host.Step();

    [GlobalSetup(Target = nameof(StartTweenThroughGetterAndSetter))]
    public void SetupStartThroughGetterAndSetter()
    {
        MakeHost(_ => gauge = new GameObject("gauge").AddComponent<Gauge>());
        onComplete = () => { };
        for (int round = 0; round < 3; round++) StartTweenThroughGetterAndSetter();
    }

    /// <summary>Starting a tween of a component's own field, with lambdas that capture nothing, owned by the component.</summary>
    [Benchmark(Description = "start a tween through a getter and a setter (owned, SetEase, OnComplete)", OperationsPerInvoke = Tweens)]
    public void StartTweenThroughGetterAndSetter()
    {
        for (int i = 0; i < Tweens; i++)
            Tween.To(gauge, g => g.Level, (g, v) => g.Level = v, 1f, 0.5f, gauge).SetEase(Ease.OutBounce).OnComplete(onComplete);
        engine.Clear();
    }

    [GlobalSetup(Targets = new[] { nameof(SceneFrame), nameof(SceneFrames10000) })]
    public void SetupScene()
    {
        var elements = new List<RectTransform>();
        MakeHost(_ =>
        {
            for (int i = 0; i < SceneObjects; i++)
            {
                var go = new GameObject("o" + i, null, rect: true);
                go.AddComponent<Bob>();
                elements.Add(go.RectTransform!);
            }
        });
        for (int i = 0; i < Tweens; i++) StartLooping(elements[i % elements.Count], i);
        WarmUp();
    }

    /// <summary>One headless frame: 500 objects updated, 1,000 tweens advanced.</summary>
    [Benchmark(Description = "headless frame, 500 objects + 1,000 tweens")]
    public void SceneFrame() => host.Step();

    /// <summary>The same frame, 10,000 in a row per operation: the allocation column covers the whole run.</summary>
    [Benchmark(Description = "10,000 headless frames, 500 objects + 1,000 tweens (per frame)", OperationsPerInvoke = FramesPerRun)]
    public void SceneFrames10000() => host.StepFrames(FramesPerRun);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
