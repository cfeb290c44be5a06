using System.Numerics;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Tests.Workshop;

/// <summary>The tutorial pointer shows the gesture of the step until the player first does it.</summary>
public class TutorialPointerTests
{
    [Fact]
    public void ThePointerShowsTheSteeringUntilTheFirstDragThenTheWayOntoThePumpUntilTheToyIsThere()
    {
        using var w = new WorkshopHarness(toy: 0);
        var pointer = w.Canvas.tutDotRectTran.Parent!.GameObject;
        var tutorial = w.Canvas.gamePanel.GetComponent<TutorialPointer>()!;
        Assert.False(pointer.ActiveSelf);
        w.PressPlay();
        w.Step(2);
        Assert.Equal(TutorialGesture.Steer, tutorial.Shown);
        Assert.True(pointer.ActiveInHierarchy);

        var finger = w.Test.Finger;
        finger.Press(w.Middle);
        w.Step();
        finger.MoveTo(w.Middle + new Vector2(0.2f * w.Host.ScreenWidth, 0f));
        w.Step(2);
        Assert.Equal(TutorialGesture.None, tutorial.Shown);
        Assert.False(pointer.ActiveSelf);

        // The cotton runs out while the finger still steers: the way onto the pump shows once the
        // finger is up, and again whenever it is lifted short of the pump, until the toy sits there.
        w.Manager.OnCottonSucked();
        w.Step();
        finger.MoveTo(w.Middle - new Vector2(0.2f * w.Host.ScreenWidth, 0f));
        w.Step(2);
        finger.Release();
        w.Step(2);
        Assert.Equal(TutorialGesture.DragLeft, tutorial.Shown);
        Assert.True(pointer.ActiveSelf);

        Vector2 Left(float widths) => w.Middle - new Vector2(widths * w.Host.ScreenWidth, 0f);
        finger.Press(w.Middle);
        w.Step();
        Assert.Equal(TutorialGesture.None, tutorial.Shown);
        finger.MoveTo(Left(0.2f));
        w.Step();
        finger.Release();
        w.Step(2);
        Assert.False(w.Toy.isConnected);
        Assert.Equal(TutorialGesture.DragLeft, tutorial.Shown);

        finger.Press(w.Middle);
        w.Step();
        finger.MoveTo(Left(0.6f));
        w.Step(2);
        Assert.True(w.Toy.isConnected);
        Assert.Equal(TutorialGesture.None, tutorial.Shown);
    }
}
