/*
 * Checks where UI elements land on the screen and which draw commands they give, for images,
 * labels and buttons. Each test makes a UiFixture, places elements in canvas units, and compares
 * exact pixels from UiSystem.ScreenRect or from the fixture's draw list. The canvas is 1080 × 1920
 * units, so the default 540 × 960 screen halves each length. ScreenRect measures y up from the
 * bottom edge, while draw commands measure it down from the top, so the same element has two
 * different y values here. Input reaches a button only through a press followed by a step of the
 * host.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;

namespace Tarvelock.Engine.Tests.UI;

public class UiSystemTests
{
    /// <summary>200 × 100 at the top-right corner, 20 in from the right and 40 down, on a 540 × 960 screen (scale 0.5).</summary>
    private static RectTransform TopRightBadge(UiFixture ui)
    {
        var rt = ui.AddImage("badge", new Vector2(200, 100)).RectTransform;
        rt.SetAnchor(new Vector2(1, 1));
        rt.Pivot = new Vector2(1, 1);
        // Counted from the canvas corner at (1080, 1920), this puts the pivot, the badge's own
        // top-right corner, at (1060, 1880).
        rt.AnchoredPosition = new Vector3(-20, -40, 0);
        return rt;
    }

    [Fact]
    public void PlacesAnAnchoredPivotedElementAndFollowsItsMoves()
    {
        using var ui = new UiFixture();
        var rt = TopRightBadge(ui);

        // Canvas x 860..1060, y 1780..1880; halved into pixels.
        Assert.Equal(new UiRect(430, 890, 100, 50), UiSystem.ScreenRect(rt));
        Assert.Equal(new Vector2(480, 915), UiSystem.ScreenCenter(rt));

        rt.AnchoredPosition = new Vector3(-120, -40, 0);
        // The right edge is now at 1080 - 120 = 960, the left at 760, and half of that is 380.
        Assert.Equal(380f, UiSystem.ScreenRect(rt).X);

        // Local y moves the element by the same amount as the anchored y.
        rt.LocalPosition += new Vector3(0, -200, 0);
        Assert.Equal(new Vector3(-120, -240, 0), rt.AnchoredPosition);
        // The top is at 1920 - 240 = 1680 and the bottom at 1580, which halves to 790.
        Assert.Equal(790f, UiSystem.ScreenRect(rt).Y);
    }

    [Fact]
    public void ChildrenFollowTheirParentsScaleAndRotation()
    {
        using var ui = new UiFixture();
        var parent = ui.Element("parent", new Vector2(400, 200));
        var child = ui.AddImage("child", new Vector2(100, 50), new Vector2(100, 0), parent.Transform).RectTransform;
        // The centre is 100 right of the canvas centre, at (640, 960), so the left edge is 590 and
        // the bottom 935 before halving.
        Assert.Equal(new UiRect(295, 467.5f, 50, 25), UiSystem.ScreenRect(child));

        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // The parent's scale doubles the child's offset as well as its size: centre (740, 960),
        // 200 × 100 units.
        Assert.Equal(new UiRect(320, 455, 100, 50), UiSystem.ScreenRect(child));

        // Scale goes back to one first, so the numbers below come from the rotation alone.
        parent.Transform.LocalScale = Vector3.One;
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // Turned a quarter counter-clockwise about the screen's centre: now above it, tall and narrow.
        var r = UiSystem.ScreenRect(child);
        // The offset of 100 now points up, so the centre is (540, 1060) and the box 50 × 100
        // units. Three decimals leave room for the rounding of the rotation.
        Assert.Equal(257.5f, r.X, 3);
        Assert.Equal(505f, r.Y, 3);
        Assert.Equal(25f, r.Width, 3);
        Assert.Equal(50f, r.Height, 3);
        // The way back from screen to local: the child's centre is also its pivot, so it must come
        // out as zero.
        Assert.True(UiSystem.ScreenToLocalPoint(child, UiSystem.ScreenCenter(child), out var local));
        Assert.Equal(0f, local.Length(), 3);

        var cmd = Assert.Single(ui.Draw(), c => c.Graphic.Name == "child");
        Assert.Equal(90f, cmd.Rotation, 3);
        Assert.Equal(new Vector2(270, 430), cmd.Origin); // the child's pivot, top-left origin
    }

    [Fact]
    public void DrawCommandsUseTopLeftPixels()
    {
        using var ui = new UiFixture();
        var rt = TopRightBadge(ui);
        var image = rt.GameObject.GetComponent<Image>()!;
        image.Color = new Color(1, 0, 0, 0.5f);

        var cmd = Assert.Single(ui.Draw());
        Assert.Equal(UiDrawKind.Image, cmd.Kind);
        // The bottom-left rect has y 890 and height 50, so from the top it starts at 960 - 940 =
        // 20.
        Assert.Equal(new UiRect(430, 20, 100, 50), cmd.Rect);
        // The origin is the pivot, here the rect's top-right corner: 430 + 100 across and 20 down.
        Assert.Equal(new Vector2(530, 20), cmd.Origin);
        Assert.Equal(0f, cmd.Rotation);
        Assert.Null(cmd.Sprite);
        Assert.Equal(image.Color, cmd.Color);
    }

    [Fact]
    public void DrawsCanvasesBySortOrderAndElementsInHierarchyOrder()
    {
        using var ui = new UiFixture();
        var a = ui.AddImage("a", new Vector2(100, 100));
        ui.AddImage("a1", new Vector2(50, 50), parent: a.Transform);
        // GetChild(0) is a1. This grandchild is made before a2 and must also be drawn before it,
        // which shows that a whole branch is finished before the next sibling.
        ui.AddImage("a1x", new Vector2(20, 20), parent: a.Transform.GetChild(0));
        ui.AddImage("a2", new Vector2(50, 50), parent: a.Transform);
        ui.AddImage("b", new Vector2(100, 100));
        var hidden = ui.AddImage("hidden", new Vector2(10, 10));
        hidden.GameObject.SetActive(false);
        ui.AddImage("off", new Vector2(10, 10)).Enabled = false;
        ui.AddImage("clear", new Vector2(10, 10), color: Color.Clear);

        var below = new GameObject("below", null, rect: true);
        // Made after the fixture's canvas but sorted below it, so its image must come first in the
        // list.
        below.AddComponent<Canvas>().SortOrder = -1;
        var backdrop = new GameObject("backdrop", below.Transform, rect: true).AddComponent<Image>();
        var fader = new GameObject("fader", ui.Root, rect: true);
        fader.AddComponent<CanvasGroup>().Alpha = 0.5f;
        new GameObject("faded", fader.Transform, rect: true).AddComponent<Image>().Color = new Color(1, 1, 1, 0.8f);

        var draw = ui.Draw();
        Assert.Equal(new[] { "backdrop", "a", "a1", "a1x", "a2", "b", "faded" }, draw.Select(c => c.Graphic.Name));
        // The group's alpha multiplies the image's own: 0.5 × 0.8.
        Assert.Equal(0.4f, draw[^1].Color.A, 4);
        Assert.Same(backdrop, draw[0].Graphic);
    }

    [Fact]
    public void SlicedImagesKeepTheirCornersAndFilledImagesCutTheirSource()
    {
        // At this size one canvas unit is one pixel, so the slice numbers need no scaling.
        using var ui = new UiFixture(1080, 1920);
        var sprite = SpriteFactory.RoundedRect(64, 64, 20, Color.White);
        Assert.Equal(new SpriteBorder(21, 21, 21, 21), sprite.Border);

        var panel = ui.AddImage("panel", new Vector2(600, 300));
        panel.Sprite = sprite;
        panel.Type = ImageType.Sliced;
        var slices = ui.Draw();
        Assert.Equal(9, slices.Count);
        // The nine slices run left to right in rows from the bottom up, so 4 is the middle and 6
        // the top-left. The panel's left edge is 540 - 300 = 240 and its top 960 - 150 = 810.
        Assert.Equal(new UiRect(240, 810, 21, 21), slices[6].Rect);      // top-left corner at its own size
        Assert.Equal(new UiRect(0, 0, 21, 21), slices[6].Source);
        // What two borders of 21 leave over: 600 - 42 by 300 - 42 on screen, and 64 - 42 = 22 each
        // way in the sprite.
        Assert.Equal(new UiRect(261, 831, 558, 258), slices[4].Rect);    // the stretched middle
        Assert.Equal(new UiRect(21, 21, 22, 22), slices[4].Source);

        panel.Type = ImageType.Filled;
        panel.FillAmount = 0.25f;
        var bar = Assert.Single(ui.Draw());
        // A quarter of the width is drawn from a quarter of the sprite, 16 of 64 columns, so the
        // picture is cut and not squeezed.
        Assert.Equal(new UiRect(240, 810, 150, 300), bar.Rect);
        Assert.Equal(new UiRect(0, 0, 16, 64), bar.Source);

        panel.FillMethod = FillMethod.Vertical;
        bar = Assert.Single(ui.Draw());
        Assert.Equal(new UiRect(240, 1035, 600, 75), bar.Rect);          // the bottom quarter
        Assert.Equal(new UiRect(0, 48, 64, 16), bar.Source);             // the sprite's last rows

        panel.FillAmount = 0f;
        Assert.Empty(ui.Draw());

        // A square picture kept square in the wide rect, centred.
        panel.Type = ImageType.Simple;
        panel.PreserveAspect = true;
        // The fill amount is still 0, but a simple image ignores it. The square takes the height
        // of 300 and leaves 150 free on each side.
        Assert.Equal(new UiRect(390, 810, 300, 300), Assert.Single(ui.Draw()).Rect);
    }

    [Fact]
    public void LabelsCarryTheirTextUnchangedAndTheirFontSizeInPixels()
    {
        using var ui = new UiFixture();
        var label = ui.Element("label", new Vector2(600, 200)).AddComponent<Label>();
        label.Text = "<b>Yes</b> & \"no\"";
        label.FontSize = 60;
        label.Alignment = TextAlignment.TopLeft;
        label.OutlineColor = Color.Black;
        label.ShadowColor = new Color(0, 0, 0, 0.5f);

        var cmd = Assert.Single(ui.Draw());
        Assert.Equal(UiDrawKind.Label, cmd.Kind);
        Assert.Equal("<b>Yes</b> & \"no\"", cmd.Text);
        Assert.Equal(30f, cmd.FontSize);
        Assert.Equal(TextAlignment.TopLeft, cmd.Alignment);
        Assert.Equal(Label.DefaultFont, cmd.FontName);
        Assert.Equal(1.5f, cmd.OutlineWidth);
        Assert.Equal(new Vector2(1.5f, 2f), cmd.ShadowOffset); // below-right, y down
        Assert.Equal(new UiRect(120, 430, 300, 100), cmd.Rect);

        // Null text counts as nothing to draw and must not throw.
        label.Text = null!;
        Assert.Empty(ui.Draw());
    }

    [Fact]
    public void APressedButtonShrinksAndDarkensWhileHeld()
    {
        using var ui = new UiFixture();
        var button = ui.AddButton("ok", new Vector2(200, 100));
        // Taken before the press, while the button still has its full size.
        var center = UiSystem.ScreenCenter(button.GameObject.RectTransform!);

        ui.Test.Finger.Press(center);
        ui.Test.Step();
        Assert.True(button.IsPressed);
        var cmd = Assert.Single(ui.Draw());
        Assert.Equal(0.85f, cmd.Color.R, 4);
        // 200 units are 100 pixels, and the pressed scale shrinks them about the button.
        Assert.Equal(100f * button.PressedScale, cmd.Rect.Width, 3);

        // The finger stays down but leaves the button, which covers x 220 to 320, and that alone
        // ends the press.
        ui.Test.Finger.MoveTo(new Vector2(5, 5));
        ui.Test.Step();
        Assert.False(button.IsPressed);
        Assert.Equal(1f, Assert.Single(ui.Draw()).Color.R);

        button.Interactable = false;
        // No step lies between this and the change, so the draw list reads Interactable at the
        // moment it is built.
        Assert.Equal(0.6f, Assert.Single(ui.Draw()).Color.A, 4);
    }
}

/// <summary>
/// Checks labels whose text appears bit by bit, either by setting Text along a known LayoutText or
/// by BeginWriting and ShownLetters.
/// </summary>
public class LabelLayoutTextTests
{
    [Theory]
    [InlineData("The wall", "The wall is falling", "The wall is falling")]
    [InlineData("The wall is falling", "The wall is falling", null)] // complete: nothing left to grow into
    [InlineData("Another line", "The wall is falling", null)]       // not its start: laid out as it is
    public void TheDrawCommandCarriesTheWholeTextOnlyWhileTheLabelGrowsIntoIt(string text, string layout, string? expected)
    {
        using var ui = new UiFixture();
        var label = ui.Element("line", new Vector2(400, 200)).AddComponent<Label>();
        label.Text = text;
        label.LayoutText = layout;
        var command = ui.Draw().Single(c => c.Kind == UiDrawKind.Label);
        Assert.Equal(text, command.Text);
        Assert.Equal(expected, command.LayoutText);
    }

    [Fact]
    public void ALabelWrittenLetterByLetterDrawsTheStartOfItsWholeTextAndAllocatesNothingPerLetter()
    {
        using var ui = new UiFixture();
        var label = ui.Element("line", new Vector2(400, 200)).AddComponent<Label>();
        // Writing begins with no letters shown, so the label has an empty text and gives no
        // command.
        label.BeginWriting("The wall");
        Assert.Empty(ui.Draw());
        Assert.Equal("", label.Text);

        label.ShownLetters = 5;
        var command = ui.Draw().Single(c => c.Kind == UiDrawKind.Label);
        // The command holds the whole string and a count, while the label's own Text reads as the
        // shown part. The space counts as a letter.
        Assert.Equal(("The wall", "The wall", 5), (command.Text, command.LayoutText, command.Shown));
        Assert.Equal("The w", label.Text);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Runs through both ends, 0 and 8, and leaves the text complete. Text is not read inside
        // the measured span, so the figure covers the setter alone.
        for (int n = 0; n <= 8; n++) label.ShownLetters = n;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("The wall", label.Text);

        // A count past the end is held to the text's 8 letters.
        label.ShownLetters = 99;
        Assert.Equal(8, label.ShownLetters);
        label.Text = "Other";
        label.ShownLetters = 2; // no longer writing: the text stands
        Assert.Equal(("Other", 5), (label.Text, label.ShownLetters));
    }
}
