using System.Numerics;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Runner;

namespace Tarvelock.Games.Tests.Runner;

/// <summary>A tap on the end panel's button as the panel appears starts the next run.</summary>
public sealed class EndPanelTapTests
{
    public enum Tap
    {
        /// <summary>Down in the frame the panel shows (read before it showed), up in the next.</summary>
        PressedAsItShows,
        /// <summary>Down and up within one frame, just before the frame the panel shows.</summary>
        ShortClickAsItShows,
        /// <summary>Down and up within one frame, in the first frame the panel is drawn.</summary>
        ShortClickOnFirstFrame,
        /// <summary>Down since the run ended (steering), up over the button once the panel shows.</summary>
        HeldSinceTheEnd,
    }

    public static TheoryData<bool, Tap, bool> Cases => new()
    {
        // finished?, the tap, starts the next run?
        { false, Tap.PressedAsItShows, true },
        { false, Tap.ShortClickAsItShows, true },
        { false, Tap.ShortClickOnFirstFrame, true },
        { true, Tap.PressedAsItShows, true },
        { true, Tap.ShortClickAsItShows, true },
        { false, Tap.HeldSinceTheEnd, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ATapAsThePanelAppearsStartsTheNextRun(bool finished, Tap tap, bool restarts)
    {
        int frames = FramesToThePanel(finished);
        using var h = new RunnerHarness(3);
        var menu = h.Menu;
        var at = UiSystem.ScreenCenter((RectTransform)menu.restartButton!.Transform);
        EndRun(h, finished);
        if (tap == Tap.HeldSinceTheEnd) h.Finger.Press(at);
        h.Step(frames - 1);
        Assert.False(menu.EndPanelShown, "the panel shows one frame later");
        switch (tap)
        {
            case Tap.PressedAsItShows:
                h.Finger.Queue([new PointerSample(true, at), new PointerSample(false, at)]);
                break;
            case Tap.ShortClickAsItShows:
                h.Finger.Queue(ShortClick(at));
                break;
        }
        h.Step();
        Assert.True(menu.EndPanelShown);
        if (tap == Tap.ShortClickOnFirstFrame) h.Finger.Queue(ShortClick(at));
        if (tap == Tap.HeldSinceTheEnd) h.Finger.Release();
        h.Step(3);

        Assert.Equal(restarts, !ReferenceEquals(menu, h.Menu));
        if (restarts)
        {
            Assert.False(h.Menu.EndPanelShown);
            Assert.Equal(finished ? 4 : 3, h.Generator.levelNumber);
        }
    }

    /// <summary>What a window reads of a click shorter than a frame: a frame down, then a frame up.</summary>
    private static PointerSample[] ShortClick(Vector2 at)
    {
        var sampler = new PointerSampler();
        return [sampler.Next(pressed: true, released: true, down: false, at), sampler.Next(false, false, false, at)];
    }

    private static void EndRun(RunnerHarness h, bool finished)
    {
        if (finished) h.Player.OnLevelFinished();
        else h.Player.OnDeath();
    }

    /// <summary>Frames from the end of a run to the frame the end panel shows in.</summary>
    private static int FramesToThePanel(bool finished)
    {
        using var h = new RunnerHarness(3);
        EndRun(h, finished);
        int frames = 0;
        while (!h.Menu.EndPanelShown && frames < 600)
        {
            h.Step();
            frames++;
        }
        return frames;
    }
}
