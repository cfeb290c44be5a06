/*
 * Pins down when a routine's steps run, what it may yield, and when it ends. Each test has Setup
 * load a scene with one owner, starts an iterator on it and moves time on with Step. The iterators
 * note the frame, the time or a label as they go, and the test compares those notes with the
 * frames stepped. The last tests follow the scheduler's records: an old handle must not take on a
 * new routine's state, and a scene change must return what its routines held.
 */
using System.Collections;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Routines;

namespace Tarvelock.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>A component to own routines.</summary>
    private sealed class Owner : Component
    {
    }

    /// <summary>
    /// LoadScene runs the callback before it returns, so the owner is set by then. A second call
    /// loads another scene, which ends the routines of the earlier owner.
    /// </summary>
    private static Owner Setup(TestHost t)
    {
        Owner owner = null!;
        t.LoadScene(_ => owner = new GameObject("owner").AddComponent<Owner>());
        return owner;
    }

    [Fact]
    public void FirstStepRunsInsideTheStartCall()
    {
        using var t = new TestHost();
        var owner = Setup(t);
        var steps = new List<string>();
        IEnumerator Body()
        {
            steps.Add("first");
            yield return null;
            steps.Add("second");
        }

        // StartRoutine runs the body up to its first yield before returning, so code placed after
        // the call can rely on that part being done.
        owner.StartRoutine(Body());
        steps.Add("after start");
        t.Step();
        Assert.Equal(new[] { "first", "after start", "second" }, steps);
    }

    [Fact]
    public void NullWaitsExactlyOneFrame()
    {
        using var t = new TestHost();
        var owner = Setup(t);
        var frames = new List<long>();
        IEnumerator Body()
        {
            for (int i = 0; i < 3; i++)
            {
                // The frame is noted before each yield: the first note falls in the starting frame
                // and the next two one frame apart.
                frames.Add(t.Host.Clock.FrameCount);
                yield return null;
            }
        }

        long start = t.Host.Clock.FrameCount;
        owner.StartRoutine(Body());
        // Five steps are more than the body needs, so a note too many would also show up in the
        // list.
        t.Step(5);
        Assert.Equal(new[] { start, start + 1, start + 2 }, frames);
    }

    /// <summary>
    /// The rows imply 60 frames a second: 0.5 s takes 30 frames and 1 s takes 60. Waits of 0 and
    /// 0.001 s still take one frame, because a yielded wait does not resume in the frame that began
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.001f, 1)]
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void WaitSecondsResumesAtTheFirstFrameAtOrPastItsTimeAndNeverInTheSameFrame(float seconds, int frames)
    {
        using var t = new TestHost();
        var owner = Setup(t);
        var wait = new WaitSeconds(seconds);
        double startTime = t.Host.Clock.GameTime;
        long startFrame = t.Host.Clock.FrameCount;
        // Frame numbers are not negative, so −1 left here means that the routine did not resume.
        long resumedFrame = -1;
        double resumedTime = -1;
        IEnumerator Body()
        {
            yield return wait;
            resumedFrame = t.Host.Clock.FrameCount;
            resumedTime = t.Host.Clock.GameTime;
        }

        owner.StartRoutine(Body());
        // The five extra steps let a late resume be recorded with its real frame, which makes the
        // failure message tell more than −1 would.
        t.Step(frames + 5);
        Assert.Equal(startFrame + frames, resumedFrame);
        // The small tolerance absorbs rounding in the game time, which is built up frame by frame.
        Assert.True(resumedTime >= startTime + seconds - 1e-6, $"resumed at {resumedTime}, started {startTime}");
    }

    [Fact]
    public void OneCachedWaitServesRepeatedYields()
    {
        using var t = new TestHost();
        var owner = Setup(t);
        // A quarter of a second is 15 frames, so 60 steps hold four laps. The wait is yielded
        // again each lap, so its time must be counted from the yield and not from its
        // construction.
        var wait = new WaitSeconds(0.25f);
        int laps = 0;
        IEnumerator Body()
        {
            while (true)
            {
                yield return wait;
                laps++;
            }
        }

        owner.StartRoutine(Body());
        t.Step(60);
        Assert.Equal(4, laps);
    }

    [Fact]
    public void WaitUntilResumesInTheFirstFrameItsConditionHolds()
    {
        using var t = new TestHost();
        var owner = Setup(t);
        bool open = false;
        long resumedAt = -1;
        bool passedAtOnce = false;
        IEnumerator Body()
        {
            // Unlike WaitSeconds, a condition that holds already costs no frame: the body runs
            // straight on to the second wait inside StartRoutine.
            yield return new WaitUntil(() => true);
            passedAtOnce = true;
            yield return new WaitUntil(() => open);
            resumedAt = t.Host.Clock.FrameCount;
        }

        owner.StartRoutine(Body());
        Assert.True(passedAtOnce, "a condition that already holds does not wait");
        t.Step(10);
        Assert.Equal(-1, resumedAt);
        // The condition changes between frames, so the very next step has to notice it. After Step
        // returns, FrameCount still gives the frame just run.
        open = true;
        t.Step();
        Assert.Equal(t.Host.Clock.FrameCount, resumedAt);
    }

    [Fact]
    public void NestedRoutineRunsToItsEndBeforeTheOuterGoesOn()
    {
        using var t = new TestHost();
        var owner = Setup(t);
        var steps = new List<string>();
        IEnumerator Inner()
        {
            steps.Add("inner 1");
            yield return null;
            steps.Add("inner 2");
            yield return new WaitSeconds(0.5f);
            steps.Add("inner 3");
        }
        IEnumerator Outer()
        {
            steps.Add("outer 1");
            // Yielding an iterator starts it at once, so the inner routine's first step also runs
            // within the outer's StartRoutine call.
            yield return Inner();
            steps.Add("outer 2");
        }

        owner.StartRoutine(Outer());
        Assert.Equal(new[] { "outer 1", "inner 1" }, steps);
        t.Step();
        Assert.Equal("inner 2", steps[^1]);
        // The half-second wait began in the frame of "inner 2" and needs 30 frames: after 29
        // nothing has moved, and the thirtieth ends it.
        t.Step(29);
        Assert.Equal("inner 2", steps[^1]);
        t.Step(1);
        // The outer body continues in the same frame in which the inner one ends, with no frame
        // lost between them.
        Assert.Equal(new[] { "outer 1", "inner 1", "inner 2", "inner 3", "outer 2" }, steps);
    }

    [Fact]
    public void RoutineCanWaitForAnotherRoutine()
    {
        using var t = new TestHost();
        var owner = Setup(t);
        long doneAt = -1;
        IEnumerator Slow()
        {
            yield return new WaitSeconds(0.5f);
        }
        IEnumerator Waiter(Routine other)
        {
            yield return other;
            doneAt = t.Host.Clock.FrameCount;
        }

        long start = t.Host.Clock.FrameCount;
        var slow = owner.StartRoutine(Slow());
        owner.StartRoutine(Waiter(slow));
        t.Step(40);
        Assert.True(slow.IsDone);
        // The wait ends 30 frames after the start. The waiter may see that in the same frame or in
        // the next one, so both are accepted.
        Assert.InRange(doneAt, start + 30, start + 31);
    }

    [Fact]
    public void HandleOfAnEndedRoutineStaysDoneWhenItsSlotIsReused()
    {
        using var t = new TestHost();
        var owner = Setup(t);
        IEnumerator OneFrame()
        {
            yield return null;
        }
        IEnumerator Forever()
        {
            while (true) yield return null;
        }

        var first = owner.StartRoutine(OneFrame());
        t.Step(2);
        Assert.True(first.IsDone);
        // The ended routine's slot now serves a routine that never ends.
        var second = owner.StartRoutine(Forever());
        // Further steps give the new routine time to run while the old handle is still held.
        t.Step(3);

        Assert.False(second.IsDone);
        Assert.True(first.IsDone, "the old handle must not come back to life with the new routine");
        // A handle that was not given a routine reads as done, so a field left at its default can
        // be tested without a separate flag.
        Assert.True(default(Routine).IsDone);
    }

    [Fact]
    public void RoutineEndsWithItsObject()
    {
        using var t = new TestHost();
        var owner = Setup(t);
        int laps = 0;
        IEnumerator Body()
        {
            while (true)
            {
                laps++;
                yield return null;
            }
        }

        owner.StartRoutine(Body());
        t.Step(3);
        GameObject.Destroy(owner.GameObject);
        // The step lets the destruction take effect. The lap count is taken after it, so a last
        // lap during that step would be allowed.
        t.Step();
        int lapsAtDestruction = laps;
        t.Step(10);
        Assert.Equal(lapsAtDestruction, laps);
        Assert.Equal(0, t.Host.Routines.Count);
    }

    [Fact]
    public void AScenesRunningRoutinesGiveTheirRecordsBackAndTheNextSceneTakesThemWithoutMakingMore()
    {
        using var t = new TestHost();
        var owner = Setup(t);
        static IEnumerator Forever()
        {
            while (true) yield return null;
        }
        // A new host has its full reserve of records spare, and loading the first scene uses none
        // of them.
        int reserved = t.Host.Routines.SpareRecords;
        Assert.Equal(RoutineScheduler.ReservedRecords, reserved);
        // As many routines as there are records, none of which ends by itself, so only the scene
        // change can bring the records back.
        for (int i = 0; i < reserved; i++) owner.StartRoutine(Forever());
        Assert.Equal(0, t.Host.Routines.SpareRecords);

        owner = Setup(t);
        t.Step();
        Assert.Equal(0, t.Host.Routines.Count);
        Assert.Equal(reserved, t.Host.Routines.SpareRecords);

        // Calling an iterator method allocates its enumerator, so the bodies are made before the
        // measurement begins.
        var bodies = new IEnumerator[reserved];
        for (int i = 0; i < reserved; i++) bodies[i] = Forever();
        owner.StartRoutine(Forever()); // readies the path
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Counting from 1 leaves room for the routine started just above: one plus reserved − 1
        // uses up the reserve exactly, which the last assertion confirms.
        for (int i = 1; i < reserved; i++) owner.StartRoutine(bodies[i]);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(0, t.Host.Routines.SpareRecords);
    }
}
