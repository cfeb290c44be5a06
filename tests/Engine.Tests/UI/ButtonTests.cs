/*
 * Plays scripted finger input against UI buttons and checks when a click is raised, which button
 * gets it and what becomes of a press that is cut short. A test builds a scene, queues or holds
 * the finger, steps the host, then reads click counters or the press state kept by the UI system.
 * Input takes effect as frames are stepped, so the click counts are read only after stepping. The
 * last test wires up host, canvas and button by hand and records the log.
 */
using System.Numerics;
using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;

namespace Tarvelock.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Each value picks an arm of the switch that prepares the scene or the finger script;
    /// TapOnButton has none and runs on the default tap. A new value also needs an InlineData row,
    /// or it is not run.
    /// </summary>
    public enum Case
    {
        TapOnButton,
        PressOnReleaseElsewhere,
        PressElsewhereReleaseOn,
        DragOffAndBackOn,
        TapOnCaptionAndChildImage,
        ComponentDisabled,
        NotInteractable,
        ObjectInactive,
        CoveredByRaycastImage,
        CoveredByNonRaycastImage,
        GroupNotInteractable,
        GroupLetsPressesThrough,
    }

    /// <summary>
    /// A click needs press and release over the same button, whatever path the finger takes in
    /// between, and a button that is active, enabled, interactable and reachable by the press.
    /// </summary>
    [Theory]
    [InlineData(Case.TapOnButton, 1)]
    [InlineData(Case.PressOnReleaseElsewhere, 0)]
    [InlineData(Case.PressElsewhereReleaseOn, 0)]
    [InlineData(Case.DragOffAndBackOn, 1)]
    [InlineData(Case.TapOnCaptionAndChildImage, 2)]
    [InlineData(Case.ComponentDisabled, 0)]
    [InlineData(Case.NotInteractable, 0)]
    [InlineData(Case.ObjectInactive, 0)]
    [InlineData(Case.CoveredByRaycastImage, 0)]
    [InlineData(Case.CoveredByNonRaycastImage, 1)]
    [InlineData(Case.GroupNotInteractable, 0)]
    [InlineData(Case.GroupLetsPressesThrough, 0)]
    public void ClicksOnlyOnReleaseOverThePressedButton(Case c, int expectedClicks)
    {
        using var ui = new UiFixture();
        var holder = ui.Element("holder", new Vector2(1080, 1920));
        var button = ui.AddButton("button", new Vector2(300, 200), parent: holder.Transform);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var on = UiSystem.ScreenCenter(button.GameObject.RectTransform!);
        var elsewhere = new Vector2(20, 20);
        var finger = ui.Test.Finger;

        switch (c)
        {
            case Case.PressOnReleaseElsewhere:
                finger.QueueDrag(on, elsewhere, 3);
                break;
            case Case.PressElsewhereReleaseOn:
                finger.QueueDrag(elsewhere, on, 3);
                break;
            case Case.DragOffAndBackOn:
                // Down on the button, off it for two entries, back on and released there: leaving
                // does not drop the press, so this counts 1.
                finger.Queue([new(true, on), new(true, elsewhere), new(true, elsewhere), new(true, on), new(false, on)]);
                break;
            case Case.TapOnCaptionAndChildImage:
                // Both children take raycasts, so 2 clicks show that a hit on a child counts for
                // the button above it. At a scale of 1 the icon reaches 40 from the centre and the
                // caption 150, so the offset of 60 hits the caption alone.
                var caption = ui.Element("caption", new Vector2(300, 200), parent: button.Transform).AddComponent<Label>();
                caption.Text = "OK";
                caption.RaycastTarget = true;
                ui.AddImage("icon", new Vector2(80, 80), parent: button.Transform);
                finger.QueueTap(on);                        // the icon
                finger.QueueTap(on + new Vector2(60, 0));   // the caption beside it
                break;
            case Case.ComponentDisabled:
                button.Enabled = false;
                break;
            case Case.NotInteractable:
                button.Interactable = false;
                break;
            case Case.ObjectInactive:
                button.GameObject.SetActive(false);
                break;
            case Case.CoveredByRaycastImage:
                // Added after the holder, so it lies on top. Its clear colour does not matter: a
                // fully transparent image still takes the press.
                ui.AddImage("cover", new Vector2(1080, 1920), color: Color.Clear);
                break;
            case Case.CoveredByNonRaycastImage:
                ui.AddImage("cover", new Vector2(1080, 1920)).RaycastTarget = false;
                break;
            case Case.GroupNotInteractable:
                holder.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case Case.GroupLetsPressesThrough:
                holder.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
        }
        // Cases that only changed the scene have queued nothing yet and get a plain tap. Those
        // with their own script must not get another, as it could add a click.
        if (finger.Pending == 0) finger.QueueTap(on);
        ui.Test.Step(12);

        Assert.Equal(expectedClicks, clicks);
        // Holds for the cases without a click too: no button stays held once the finger is up.
        Assert.Null(ui.Ui.PressedButton);
    }

    [Fact]
    public void HandlersRunInOrderAndCanBeRemoved()
    {
        using var ui = new UiFixture();
        var button = ui.AddButton("button", new Vector2(300, 200));
        var calls = new List<string>();
        // Kept in a variable because RemoveListener has to be given an equal delegate; a second
        // lambda with the same body is not sure to match.
        Action second = () => calls.Add("second");
        button.OnClick.AddListener(() => calls.Add("first"));
        button.OnClick.AddListener(second);
        button.OnClick.AddListener(() => calls.Add("third"));
        var at = UiSystem.ScreenCenter(button.GameObject.RectTransform!);

        ui.Test.Finger.QueueTap(at);
        ui.Test.Step(3);
        button.OnClick.RemoveListener(second);
        ui.Test.Finger.QueueTap(at);
        ui.Test.Step(3);

        Assert.Equal(new[] { "first", "second", "third", "first", "third" }, calls);
    }

    [Fact]
    public void TheTopmostOfOverlappingButtonsTakesThePress()
    {
        using var ui = new UiFixture();
        var under = ui.AddButton("under", new Vector2(300, 200));
        // under spans -150 to 150 about its centre and over, moved 100 to the right, -50 to 250.
        // So 20 lies in both and goes to over, the later one, while -120 lies in under alone.
        var over = ui.AddButton("over", new Vector2(300, 200), new Vector2(100, 0));
        int underClicks = 0, overClicks = 0;
        under.OnClick.AddListener(() => underClicks++);
        over.OnClick.AddListener(() => overClicks++);

        ui.Test.Finger.QueueTap(UiSystem.LocalToScreenPoint(under.GameObject.RectTransform!, new Vector2(20, 0)));  // the overlap
        ui.Test.Finger.QueueTap(UiSystem.LocalToScreenPoint(under.GameObject.RectTransform!, new Vector2(-120, 0))); // under's own part
        ui.Test.Step(6);

        Assert.Equal((1, 1), (underClicks, overClicks));
        Assert.True(ui.Ui.PressStartedOverGraphic);
    }

    [Fact]
    public void AButtonSwitchedOffWhileHeldDoesNotClick()
    {
        using var ui = new UiFixture();
        var button = ui.AddButton("button", new Vector2(300, 200));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var at = UiSystem.ScreenCenter(button.GameObject.RectTransform!);

        ui.Test.Finger.Press(at);
        ui.Test.Step();
        Assert.Same(button, ui.Ui.PressedButton);
        button.GameObject.SetActive(false);
        // A frame passes while the button is off, which ends the press. It is back on before the
        // finger lifts over it, so only the lost press explains the missing click.
        ui.Test.Step();
        button.GameObject.SetActive(true);
        ui.Test.Finger.Release();
        ui.Test.Step();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void APressNoButtonTookCanBeGivenToAButtonThatAppearedUnderIt()
    {
        using var ui = new UiFixture();
        var button = ui.AddButton("button", new Vector2(300, 200));
        var other = ui.AddButton("other", new Vector2(100, 100), new Vector2(0, 600));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var at = UiSystem.ScreenCenter(button.GameObject.RectTransform!);

        // Pressed while the button was not there: nothing took the press.
        button.GameObject.SetActive(false);
        ui.Test.Finger.Press(at);
        ui.Test.Step();
        Assert.Null(ui.Ui.PressedButton);
        button.GameObject.SetActive(true);
        // Succeeds because a press is under way and no button holds it. From here the release over
        // the button clicks as if the press had begun there.
        Assert.True(ui.Ui.AdoptPress(button));
        ui.Test.Step();
        Assert.True(button.IsPressed, "shown pressed while the finger is over it");
        ui.Test.Finger.Release();
        ui.Test.Step();
        Assert.Equal(1, clicks);

        // No press under way, or one another button took: nothing to give.
        Assert.False(ui.Ui.AdoptPress(button));
        ui.Test.Finger.Press(UiSystem.ScreenCenter(other.GameObject.RectTransform!));
        ui.Test.Step();
        Assert.False(ui.Ui.AdoptPress(button));
        ui.Test.Finger.Release();
        ui.Test.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOthersStillRun()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tarvelock-tests", Guid.NewGuid().ToString("N"));
        var backend = new HeadlessBackend();
        using var host = new GameHost(backend, new HostOptions { DataDirectory = dir });
        using var log = Log.Record();
        var root = new GameObject("Canvas", null, rect: true);
        root.AddComponent<Canvas>();
        var go = new GameObject("Broken", root.Transform, rect: true);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        int after = 0;
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        // Comes after the throwing handler, so it runs only if the exception is caught for that
        // one handler and not around the whole list.
        button.OnClick.AddListener(() => after++);

        backend.Finger.QueueTap(UiSystem.ScreenCenter(go.RectTransform!));
        host.StepFrames(3);

        Assert.Equal(1, after);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Broken") && e.Message.Contains("boom"));
        Assert.True(button.Enabled);
    }
}
