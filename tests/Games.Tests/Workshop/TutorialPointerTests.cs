using System.Numerics;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Tests.Workshop;

/// <summary>The tutorial pointer shows the gesture of the step until the player first does it.</summary>
public class TutorialPointerTests
{
    [Fact]
    public void ThePointerShowsTheSteeringUntilTheFirstDragThenTheNextStepsGesture()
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

        finger.Release();
        w.Manager.OnCottonSucked();
        w.Step(2);
        Assert.Equal(TutorialGesture.DragLeft, tutorial.Shown);
        Assert.True(pointer.ActiveSelf);
    }
}
