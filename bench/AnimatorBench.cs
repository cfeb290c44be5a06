using BenchmarkDotNet.Attributes;
using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Core;

namespace Tarvelock.Bench;

/// <summary>
/// One frame of 100 animated figures sharing a controller: every figure sets a bool and a damped
/// float, cross-fades between two looping states every half second, fires a method event and a
/// callback event per pass and turns a limb in its pose.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBench
{
    private const int Figures = 100;
    private readonly List<Animator> animators = new();
    private GameHost host = null!;
    private AnimatorSystem system = null!;
    private int frame;

    private sealed class Receiver : Component
    {
        public int Steps;
        private void OnStep() => Steps++;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHosts.EmptyScene();

        var controller = new AnimatorController("figure").AddBool("walking").AddFloat("param");
        int ticks = 0;
        for (int s = 0; s < 2; s++)
        {
            var clip = new AnimationClip(s == 0 ? "idle" : "walk", 0.5f, loop: true).AddEvent(0.1f, "OnStep").AddEvent(0.3f, () => ticks++);
            clip.Pose = p =>
            {
                var limb = p.Animator.Transform.GetChild(0);
                p.SetLocalEuler(limb, MathF.Sin(p.Phase) * 30f, 0f, 0f);
            };
            controller.AddState(s == 0 ? "Idle" : "Walk", clip);
        }
        controller.AddTransition("Idle", "Walk").If("walking").Fade(0.2f);
        controller.AddTransition("Walk", "Idle").IfNot("walking").Fade(0.2f);

        for (int i = 0; i < Figures; i++)
        {
            var go = new GameObject("figure" + i);
            _ = new GameObject("leg", go.Transform);
            go.AddComponent<Receiver>();
            var a = go.AddComponent<Animator>();
            a.Controller = controller;
            animators.Add(a);
        }
        system = host.GetSystem<AnimatorSystem>();
        for (int i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame()
    {
        bool walking = (frame++ / 30) % 2 == 0;
        for (int i = 0; i < animators.Count; i++)
        {
            animators[i].SetBool("walking", walking);
            animators[i].SetFloat("param", walking ? 1f : 0f, 0.2f, 1f / 60f);
        }
        system.Advance(1f / 60f);
    }
}
