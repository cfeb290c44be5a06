/*
 * Pins down how an Animator runs an AnimatorController: parameters, transitions, exit times,
 * events, fades, scrubbed states and disabling. Most tests build a controller, hand it to Spawn,
 * set parameters, advance frames with test.Step and then check the state name, the clip time or
 * what a callback recorded. The expected numbers rest on frames of 1/60 s and on the scene load
 * counting as the first frame, so Step(n) leaves a state that began at load n + 1 frames old.
 * Changing either shifts the frame counts throughout.
 */
using System.Numerics;
using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// The length of one step. Only the damping tests pass it in; the others rely on it through
    /// their step counts.
    /// </summary>
    private const float Frame = 1f / 60f;
    /// <summary>
    /// xUnit creates the class anew for each test case, so each one gets its own host and Dispose
    /// ends it.
    /// </summary>
    private readonly TestHost test = new();

    public void Dispose() => test.Dispose();

    /// <summary>Records the animation events it receives, with the frame of each.</summary>
    private sealed class EventReceiver : Component
    {
        /// <summary>
        /// The frame number lets a test check when an event arrived as well as that it did.
        /// </summary>
        public readonly List<(string Name, long Frame)> Calls = new();
        public readonly List<int> Numbers = new();

        /// <summary>
        /// Private on purpose of the test's reach: clips name it as a string, and the event still
        /// has to find it.
        /// </summary>
        private void OnStep() => Calls.Add(("OnStep", Time.FrameCount));
        public void Count(int n) { Numbers.Add(n); Calls.Add(("Count", Time.FrameCount)); }
        public void Loud(string text) => Calls.Add((text, Time.FrameCount));
    }

    /// <summary>
    /// Loads a scene with one animated object. addFirst runs before the Animator is added, so
    /// receivers and child objects already exist when it is created. The animator is assigned
    /// inside the load callback, so the callback must have run by the time LoadScene returns.
    /// </summary>
    private Animator Spawn(AnimatorController controller, Action<GameObject>? addFirst = null)
    {
        Animator animator = null!;
        test.LoadScene(_ =>
        {
            var go = new GameObject("figure");
            addFirst?.Invoke(go);
            animator = go.AddComponent<Animator>();
            animator.Controller = controller;
        });
        return animator;
    }

    [Fact]
    public void DampedFloatEasesTowardsItsTargetWithoutOvershoot()
    {
        var controller = new AnimatorController().AddFloat("param");
        var animator = Spawn(controller);

        float last = 0f;
        for (int i = 1; i <= 36; i++)
        {
            // No frame is stepped here: the easing advances by the time passed in, so 36 calls
            // make 0.6 s.
            animator.SetFloat("param", 1f, 0.2f, Frame);
            float v = animator.GetFloat("param");
            // Checks both sides on each call: the value may not fall back and may not pass its
            // target of 1.
            Assert.True(v >= last && v <= 1f, $"frame {i}: {v} after {last}");
            if (i == 12) Assert.InRange(v, 0.5f, 0.9f); // 0.2 s: most of the way, not there
            last = v;
        }
        Assert.True(last >= 0.99f, $"after 0.6 s the value is {last}");

        // The same time in half as many, twice as long frames ends in the same place.
        animator.SetFloat("param", 0f);
        // 18 calls of 2/60 s are again 0.6 s. Easing by a fixed share per call would fail here,
        // since it would depend on the number of calls.
        for (int i = 0; i < 18; i++) animator.SetFloat("param", 1f, 0.2f, 2 * Frame);
        Assert.Equal(last, animator.GetFloat("param"), 3);

        animator.SetFloat("param", 0.25f);
        Assert.Equal(0.25f, animator.GetFloat("param"));
        // A damping time of 0 sets the target at once.
        animator.SetFloat("param", 0.75f, 0f, Frame);
        Assert.Equal(0.75f, animator.GetFloat("param"));
    }

    [Fact]
    public void TriggerIsConsumedByTheOneTransitionItFires()
    {
        var controller = new AnimatorController().AddTrigger("go");
        controller.AddState("A", new AnimationClip("a", 1f, loop: true));
        controller.AddState("B", new AnimationClip("b", 1f, loop: true));
        controller.AddState("C", new AnimationClip("c", 1f, loop: true));
        // Both transitions wait for the same trigger, so one that was not used up would carry the
        // figure through B to C within the ten frames below.
        controller.AddTransition("A", "B").OnTrigger("go");
        controller.AddTransition("B", "C").OnTrigger("go");
        var first = Spawn(controller);
        var second = new GameObject("other").AddComponent<Animator>();
        second.Controller = controller;

        first.SetTrigger("go");
        test.Step(10);
        Assert.Equal("B", first.CurrentStateName);
        Assert.False(first.GetBool("go"), "the trigger is used up");
        Assert.Equal("A", second.CurrentStateName); // a shared controller keeps no state of its own

        // Set and reset before a frame runs, the trigger leaves no trace and B stays.
        first.SetTrigger("go");
        first.ResetTrigger("go");
        test.Step(5);
        Assert.Equal("B", first.CurrentStateName);

        first.SetTrigger("go");
        test.Step();
        Assert.Equal("C", first.CurrentStateName);
    }

    /// <summary>
    /// The rows that compare a value with itself show that Greater and Less are strict: 2 against 2
    /// takes neither.
    /// </summary>
    [Theory]
    [InlineData("bool", AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData("bool", AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData("bool", AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData("bool", AnimatorConditionMode.IfNot, 0f, 1f, false)]
    [InlineData("int", AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData("int", AnimatorConditionMode.Equals, 2f, 3f, false)]
    [InlineData("int", AnimatorConditionMode.NotEquals, 2f, 3f, true)]
    [InlineData("int", AnimatorConditionMode.NotEquals, 2f, 2f, false)]
    [InlineData("int", AnimatorConditionMode.Greater, 2f, 3f, true)]
    [InlineData("int", AnimatorConditionMode.Greater, 2f, 2f, false)]
    [InlineData("int", AnimatorConditionMode.Less, 2f, 1f, true)]
    [InlineData("int", AnimatorConditionMode.Less, 2f, 2f, false)]
    [InlineData("float", AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData("float", AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData("float", AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData("float", AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    public void ConditionDecidesTheTransition(string kind, AnimatorConditionMode mode, float threshold, float value, bool taken)
    {
        // The parameter holds the value from the first frame on: declared as its default.
        var controller = kind switch
        {
            "bool" => new AnimatorController().AddBool(kind, value != 0f),
            "int" => new AnimatorController().AddInt(kind, (int)value),
            _ => new AnimatorController().AddFloat(kind, value),
        };
        // Three frames are far short of this clip's one second, so only the condition can cause a
        // move, not the clip's end.
        controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        controller.AddState("Target", null);
        controller.AddTransition("Idle", "Target").AddCondition(kind, mode, threshold);
        var animator = Spawn(controller);
        test.Step(3);

        Assert.Equal(taken ? "Target" : "Idle", animator.CurrentStateName);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void AnsweredPetitionerPlaysTheReactionItsIntegerPicks(int variant)
    {
        var controller = new AnimatorController().AddBool("isAnswered").AddInt("RandAnim");
        controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        for (int i = 0; i < 4; i++)
        {
            controller.AddState($"React{i}", new AnimationClip($"react{i}", 1f));
            // Each transition carries two conditions, and both must hold. The variants 0 and 3
            // pick the first and the last of the four.
            controller.AddTransition("Idle", $"React{i}").If("isAnswered").WhenEquals("RandAnim", i);
        }
        var animator = Spawn(controller);

        // The integer already matches one transition, yet five frames pass in Idle because
        // isAnswered is still false.
        animator.SetInteger("RandAnim", variant);
        test.Step(5);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetBool("isAnswered", true);
        test.Step();
        Assert.Equal($"React{variant}", animator.CurrentStateName);
        // Unlike a trigger, an integer keeps its value after the transition it helped to fire.
        Assert.Equal(variant, animator.GetInteger("RandAnim"));
    }

    [Fact]
    public void ExitTimeHoldsTheTransitionUntilTheStateHasPlayedThatFar()
    {
        var controller = new AnimatorController().AddBool("ready");
        controller.AddState("Wave", new AnimationClip("wave", 1f));
        controller.AddState("Idle", null);
        controller.AddState("Bow", null);
        // The condition holds from the start, so the exit time alone delays this: half of a
        // one-second clip.
        controller.AddTransition("Wave", "Idle").If("ready").AfterExitTime(0.5f);
        controller.AddTransition("Idle", "Bow"); // no condition: waits for the end of its clip
        var animator = Spawn(controller);
        animator.SetBool("ready", true);

        // The frame that lands on 0.5 itself is stepped over without a check, so rounding there
        // cannot decide the test.
        test.Step(28); // 29 frames of wave: 0.483 s
        Assert.Equal("Wave", animator.CurrentStateName);
        test.Step(2);  // 31 frames: past 0.5
        Assert.Equal("Idle", animator.CurrentStateName);

        // Idle has no clip, yet its end comes after about 60 frames: a state without one counts as
        // a second long.
        test.Step(58); // 59 frames of idle
        Assert.Equal("Idle", animator.CurrentStateName);
        test.Step(2);
        Assert.Equal("Bow", animator.CurrentStateName);
    }

    /// <summary>Receives an event no other test fires, so its call is found by this test's animator alone.</summary>
    private sealed class FirstFiringReceiver : Component
    {
        public int Steps;
        private void OnFirstStepOfAll() => Steps++;
    }

    [Fact]
    public void AnEventsFirstFiringAllocatesNothingWhenItsAnimatorWasCreatedWithItsObject()
    {
        var controller = new AnimatorController();
        controller.AddState("Walk", new AnimationClip("walk", 1f).AddEvent(0.5f, "OnFirstStepOfAll"));
        FirstFiringReceiver receiver = null!;
        Spawn(controller, go => receiver = go.AddComponent<FirstFiringReceiver>());
        // Runs the ordinary frames first, so their one-time costs fall outside the measurement.
        // With the load this makes 21 frames, or 0.35 s, short of the event at 0.5 s.
        test.Step(20);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Frames 22 to 41 reach 0.68 s, so the event's first firing falls inside the measured
        // stretch.
        test.Step(20);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this check the test could pass because the event had not fired at all.
        Assert.Equal(1, receiver.Steps);
        // Finding and compiling the call costs some 13 KB; the runtime readying the compiled call
        // at its first run may still take a few bytes of its own.
        Assert.True(allocated < 256, $"the frames of the event's first firing allocated {allocated} bytes");
    }

    [Fact]
    public void EventFiresOncePerPassAtTheFrameItsTimeIsCrossed()
    {
        // The times lie between frames, so each has one clear frame: 0.81 s is 48.6 frames and
        // fires at 49, 0.91 s is 54.6 and fires at 55. The three events cover a call without an
        // argument, with a number and with a text.
        var clip = new AnimationClip("step", 1f)
            .AddEvent(0.51f, "OnStep")
            .AddEvent(0.81f, "Count", 7)
            .AddEvent(0.91f, "Loud", "shout");
        var controller = new AnimatorController();
        controller.AddState("Walk", clip);
        EventReceiver receiver = null!;
        var animator = Spawn(controller, go => receiver = go.AddComponent<EventReceiver>());

        test.Step(119); // two seconds: the one-shot clip has ended long ago

        // Frame 31 is the first whose state time (31/60 s) passes 0.51 s.
        Assert.Equal([("OnStep", 31L), ("Count", 49L), ("shout", 55L)], receiver.Calls);
        Assert.Equal([7], receiver.Numbers);

        // Play starts the state over even though it is the current one. Sixty frames pass all
        // three times again, so 3 calls become 6.
        animator.Play("Walk");
        test.Step(60);
        Assert.Equal(6, receiver.Calls.Count); // played again: each event once more
    }

    [Fact]
    public void EventsOfALoopingClipFireOnEveryLoop()
    {
        int atStart = 0, halfway = 0;
        var clip = new AnimationClip("run", 0.5f, loop: true)
            .AddEvent(0f, () => atStart++)
            .AddEvent(0.25f, "OnStep");
        var controller = new AnimatorController();
        controller.AddState("Run", clip);
        EventReceiver receiver = null!;
        var animator = Spawn(controller, go => receiver = go.AddComponent<EventReceiver>());
        // Added after the scene has loaded, and still expected on the first pass: a clip in use
        // takes new events.
        clip.AddEvent(0.25f, () => halfway++);

        // With the load this makes 110 frames. The halfway events fall at 0.25, 0.75, 1.25 and
        // 1.75 s, so four of each kind are due, the one at time 0 included.
        test.Step(109); // 1.83 s: passes start at 0, 0.5, 1.0, 1.5

        Assert.Equal(4, atStart);
        Assert.Equal(4, halfway);
        Assert.Equal(4, receiver.Calls.Count);
        // The normalized time counts passes and does not wrap at 1: 1.833 s of a 0.5 s clip is
        // 3.67.
        Assert.Equal(110 / 60f / 0.5f, animator.NormalizedTime, 3);
    }

    [Fact]
    public void AnyStateTransitionReachesItsStateFromWhereverTheFigureIs()
    {
        var controller = new AnimatorController().AddTrigger("hit").AddBool("walking");
        controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        controller.AddState("Walk", new AnimationClip("walk", 1f, loop: true));
        controller.AddState("Hurt", new AnimationClip("hurt", 1f, loop: true));
        controller.AddTransition("Idle", "Walk").If("walking");
        // No transition leads from Walk to Hurt, so only this one can take the figure there.
        controller.AddAnyStateTransition("Hurt").OnTrigger("hit");
        var animator = Spawn(controller);

        animator.SetBool("walking", true);
        test.Step();
        Assert.Equal("Walk", animator.CurrentStateName);

        animator.SetTrigger("hit");
        test.Step();
        Assert.True(animator.IsInState("Hurt"));

        // Half a second into Hurt, a second hit must leave the time running; a restart would drop
        // it to near 0.
        test.Step(30);
        animator.SetTrigger("hit");
        test.Step();
        Assert.True(animator.NormalizedTime > 0.5f, "the state does not restart itself");
    }

    [Fact]
    public void CrossFadePosesBothClipsAndBlendsFromOneToTheOther()
    {
        Transform arm = null!;
        var weights = new List<(string Clip, float Weight)>();
        // Each pose notes its weight and puts the arm at height 0 or 1, so the blended height
        // equals the weight of "raise".
        var rest = new AnimationClip("rest", 1f, loop: true) { Pose = p => { weights.Add(("rest", p.Weight)); p.SetLocalPosition(arm, Vector3.Zero); } };
        var raise = new AnimationClip("raise", 1f, loop: true) { Pose = p => { weights.Add(("raise", p.Weight)); p.SetLocalPosition(arm, Vector3.UnitY); } };
        var controller = new AnimatorController().AddBool("up");
        controller.AddState("Rest", rest);
        controller.AddState("Raise", raise);
        controller.AddTransition("Rest", "Raise").If("up").Fade(0.5f);
        var animator = Spawn(controller, go => arm = new GameObject("arm", go.Transform).Transform);

        animator.SetBool("up", true);
        test.Step();    // the fade starts
        weights.Clear();
        // 15 frames are 0.25 s of a 0.5 s fade, hence weights of 0.5 each. Until the fade ends,
        // the current state is still the one being left.
        test.Step(15);  // a quarter second in
        Assert.True(animator.IsInTransition);
        Assert.Equal("Rest", animator.CurrentStateName);
        Assert.Equal("Raise", animator.NextStateName);
        // The last two entries belong to the latest frame, and their order is checked too: the
        // outgoing clip is posed first, then the incoming one.
        Assert.Equal(("rest", 0.5f), (weights[^2].Clip, MathF.Round(weights[^2].Weight, 2)));
        Assert.Equal(("raise", 0.5f), (weights[^1].Clip, MathF.Round(weights[^1].Weight, 2)));
        Assert.Equal(0.5f, arm.LocalPosition.Y, 2);

        // That makes 31 frames since the fade began, just past its half second, so "raise" alone
        // sets the arm and the height is exactly 1.
        test.Step(16);
        Assert.False(animator.IsInTransition);
        Assert.Equal("Raise", animator.CurrentStateName);
        Assert.Equal(1f, arm.LocalPosition.Y);
    }

    [Fact]
    public void ScrubbedStateFollowsItsFloatParameter()
    {
        // Starts outside the range of a normalized time, so a clip that was not posed would show.
        float seen = -1f;
        var clip = new AnimationClip("tie", 2f) { Pose = p => seen = p.NormalizedTime };
        clip.AddEvent(2f, "OnStep");
        var controller = new AnimatorController().AddFloat("param");
        controller.AddScrubbedState("Tie", clip, "param");
        EventReceiver receiver = null!;
        var animator = Spawn(controller, go => receiver = go.AddComponent<EventReceiver>());

        animator.SetFloat("param", 0.4f);
        // Thirty frames leave the time at 0.4, because the parameter sets it and passing time does
        // not.
        test.Step(30);
        Assert.Equal(0.4f, seen, 4);
        Assert.Equal(0.4f, animator.NormalizedTime, 4);

        // A value beyond the end is held to 1. The jump from 0.4 also crosses the event at 2 s,
        // the clip's full length.
        animator.SetFloat("param", 1.5f);
        test.Step();
        Assert.Equal(1f, seen);
        Assert.Single(receiver.Calls); // the event at the clip's end, reached by scrubbing
    }

    [Fact]
    public void AScrubbedStateIsPosedAgainOnlyWhenItsParameterMovesOrItRestarts()
    {
        int poses = 0;
        var clip = new AnimationClip("bend", 1f) { Pose = _ => poses++ };
        var controller = new AnimatorController().AddFloat("param", 0.5f);
        controller.AddScrubbedState("Bend", clip, "param");
        var animator = Spawn(controller);

        test.Step(10);
        // One pose covers the load and ten frames, since the parameter stood still.
        Assert.Equal(1, poses);
        animator.SetFloat("param", 0.6f);
        test.Step(10);
        Assert.Equal(2, poses);
        // Writing the value it already has does not count as a move.
        animator.SetFloat("param", 0.6f);
        test.Step();
        Assert.Equal(2, poses);

        (int Poses, string Why)[] restarts =
        [
            (Restart(() => { animator.Enabled = false; test.Step(); animator.Enabled = true; }), "re-enabled"),
            (Restart(() => animator.Play("Bend", 0.6f)), "replayed"),
        ];
        Assert.All(restarts, r => Assert.True(r.Poses == 1, $"{r.Why}: posed {r.Poses} times"));

        // Counts poses only in the five frames after the action, so those made during the action
        // itself do not enter. One is expected: the restart poses once, then the unchanged
        // parameter keeps it still.
        int Restart(Action restart)
        {
            restart();
            int before = poses;
            test.Step(5);
            return poses - before;
        }
    }

    [Fact]
    public void UnknownNamesWarnOnceAndChangeNothing()
    {
        var controller = new AnimatorController().AddBool("answer");
        controller.AddState("Idle", null);
        var animator = Spawn(controller);
        // Recording begins after the spawn, so only warnings from the calls below are counted.
        using var log = Log.Record();

        for (int i = 0; i < 3; i++)
        {
            // Three different mistakes: a name that matches no parameter, a float written to a
            // bool, and a state that does not exist. Three rounds make nine calls but only three
            // warnings.
            animator.SetBool("isAnswerd", true);
            animator.SetFloat("answer", 1f, 0.2f, Frame);
            animator.Play("Nowhere");
        }

        // Reading an unknown parameter gives false, and it adds no warning to the count below.
        Assert.False(animator.GetBool("isAnswerd"));
        Assert.False(animator.HasParameter("isAnswerd"));
        Assert.True(animator.HasParameter("answer"));
        Assert.Equal("Idle", animator.CurrentStateName);
        var warnings = log.Messages(LogLevel.Warning).ToList();
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("'isAnswerd'"));
    }

    [Fact]
    public void DisabledAnimatorIsNotEvaluated()
    {
        int poses = 0;
        var controller = new AnimatorController();
        controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true) { Pose = _ => poses++ });
        var animator = Spawn(controller);

        animator.Enabled = false;
        // Taken after disabling, so the pose from the scene load is not counted against the ten
        // frames.
        int before = poses;
        float time = animator.NormalizedTime;
        test.Step(10);
        Assert.Equal(before, poses);
        Assert.Equal(time, animator.NormalizedTime);

        animator.Enabled = true;
        // One frame after enabling gives exactly one pose: the ten missed frames are not made up.
        test.Step();
        Assert.Equal(before + 1, poses);
    }
}
