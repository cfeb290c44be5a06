/*
 * Checks what UiEvent promises when handlers are added, removed or called again while a call is
 * running, and that a fresh event's calls allocate nothing. Each test builds its own events from
 * small lambdas that append words to a list or raise a counter. The order of the words then shows
 * which handlers ran and when. The allocation test instead compares the thread's allocated bytes
 * before and after ten calls.
 */
using Tarvelock.Engine.UI;

namespace Tarvelock.Engine.Tests.UI;

public class UiEventTests
{
    public enum Change { AddOne, RemoveLater, RemoveSelf, RemoveAllThenAdd, AddManyToGrow }

    // Each handler there when a call begins hears it; what changes during the call counts next time.
    [Theory]
    [InlineData(Change.AddOne, "a b c", "a b c x")]
    [InlineData(Change.RemoveLater, "a b c", "a b")]
    [InlineData(Change.RemoveSelf, "a b c", "a c")]
    [InlineData(Change.RemoveAllThenAdd, "a b c", "x")]
    [InlineData(Change.AddManyToGrow, "a b c", "a b c x x x x x x x x")]
    public void HandlersChangedDuringACallTakeEffectNextCall(Change change, string first, string second)
    {
        var heard = new List<string>();
        var e = new UiEvent();
        Action a = () => heard.Add("a"), c = () => heard.Add("c"), x = () => heard.Add("x");
        // Set before the lambda is written, because the lambda names b itself in order to remove
        // it.
        Action b = null!;
        bool changed = false;
        b = () =>
        {
            heard.Add("b");
            // b runs again in the second call unless it was removed, and must not change the list
            // twice.
            if (changed) return;
            changed = true;
            switch (change)
            {
                case Change.AddOne: e.AddListener(x); break;
                case Change.RemoveLater: e.RemoveListener(c); break;
                case Change.RemoveSelf: e.RemoveListener(b); break;
                case Change.RemoveAllThenAdd:
                    e.RemoveListener(a); e.RemoveListener(b); e.RemoveListener(c); e.AddListener(x);
                    break;
                case Change.AddManyToGrow:
                    // The same delegate goes in eight times and is heard eight times, so
                    // duplicates are kept.
                    for (int i = 0; i < 8; i++) e.AddListener(x);
                    break;
            }
        };
        e.AddListener(a);
        e.AddListener(b);
        e.AddListener(c);

        e.Invoke();
        Assert.Equal(first, string.Join(' ', heard));
        heard.Clear();
        e.Invoke();
        Assert.Equal(second, string.Join(' ', heard));
    }

    [Fact]
    public void ACallFromInsideAHandlerWalksTheListAsItStandsThen()
    {
        var heard = new List<string>();
        var e = new UiEvent();
        Action inner = () => heard.Add("inner");
        int depth = 0;
        e.AddListener(() =>
        {
            heard.Add($"outer{depth}");
            // Only the first pass nests. It raises depth to 1, the nested call hears outer1 and
            // raises it to 2, so both last handlers write last2. The handler inner is heard only
            // in the nested call, as it joins after the outer call began.
            if (depth++ > 0) return;
            e.AddListener(inner);
            e.Invoke();
            e.RemoveListener(inner);
        });
        e.AddListener(() => heard.Add($"last{depth}"));

        e.Invoke();

        Assert.Equal("outer0 outer1 last2 inner last2", string.Join(' ', heard));
    }

    [Fact]
    public void AHandlerRaisingAnEventWithManyHandlersLeavesItsOwnCallWhole()
    {
        var outer = new UiEvent();
        var inner = new UiEvent();
        int innerCalls = 0;
        var heard = new List<string>();
        // Far more handlers than any call has walked yet on this thread, so the inner call needs room.
        for (int i = 0; i < 5000; i++) inner.AddListener(() => innerCalls++);
        outer.AddListener(() => heard.Add("first"));
        outer.AddListener(() => { heard.Add("raiser"); inner.Invoke(); });
        outer.AddListener(() => heard.Add("last"));

        outer.Invoke();
        inner.Invoke();

        Assert.Equal("first raiser last", string.Join(' ', heard));
        // 5000 calls from inside the raiser and 5000 from the direct call.
        Assert.Equal(10000, innerCalls);
    }

    [Fact]
    public void AButtonsFirstClickCopiesNothing()
    {
        int calls = 0;
        Action count = () => calls++;
        UiEvent Make()
        {
            var e = new UiEvent();
            e.AddListener(count);
            e.AddListener(count);
            return e;
        }
        // Another event's clicks ready the path, so what is measured is the fresh event's own cost.
        var warm = Make();
        for (int i = 0; i < 3; i++) warm.Invoke();
        var fresh = Make();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) fresh.Invoke();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Two handlers each: 3 warm calls give 6 and 10 fresh ones give 20.
        Assert.Equal(26, calls);
        Assert.Equal(0, allocated);
    }
}
