/*
 * Plays workshop levels in a Raylib window and measures the frames read back. Each row of Moments
 * names a moment, a toy and a window size; the test steps a host until the bot holds that moment,
 * then picks the panels that belong to it. The captured pixels show whether anything was drawn,
 * while the panels' layout rectangles are checked against the size of that capture and against
 * each other.
 */
using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Content;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Scenes;
using Tarvelock.Games.Scenes.WorkshopArt;
using Tarvelock.Games.Tests.CourtArt;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Tests.WorkshopArt;

/// <summary>
/// Each workshop screen in the real window: the picture bot plays a level to the moment and holds
/// it, the frame is read back, and it must show a picture (not a blank screen) with the screen's
/// panels wholly inside the portrait screen and clear of one another. Sizes vary with the moment;
/// a landscape window shows the portrait screen centred, as tall as the window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WorkshopWindowTests
{
    /// <summary>
    /// Game seconds per step, not real time: the 90-second limit below is about 2700 steps.
    /// </summary>
    private const float FrameStep = 1f / 30f;

    public static TheoryData<string, int, int, int> Moments() => new()
    {
        { "shop", 0, 540, 960 },
        { "stuffing", 0, 720, 1280 },
        { "pumping", 2, 720, 1280 },
        { "burst", 0, 540, 960 },
        { "end", 0, 1080, 1920 },
        { "fail", 0, 1280, 720 },
    };

    [WindowTheory]
    [MemberData(nameof(Moments))]
    public void TheScreenOfEachMomentIsDrawnInsideThePortraitScreen(string moment, int toy, int width, int height)
    {
        // A new folder for each row, so no saved progress carries over from another run.
        var data = Path.Combine(Path.GetTempPath(), "tarvelock-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        using var backend = new RaylibBackend(new RaylibWindowOptions { Width = width, Height = height, Title = "workshop window test" });
        // Zero lifts raylib's frame cap, so steps are not held to real time.
        backend.TargetFps = 0;
        var finger = new ScriptedPointer();
        // The host is declared inside the try and the backend outside it: the host is disposed
        // before the folder is deleted, the window after.
        try
        {
            using var host = new GameHost(backend, new HostOptions { RethrowExceptions = true, DataDirectory = data, ContentRoot = ContentLibrary.DefaultRoot, Seed = 4 }) { PointerScript = finger };
            GameContent.RegisterAll();
            host.Scenes.Register(1, WorkshopScene.Name, WorkshopScene.Build);
            host.Scenes.Load(1);
            bool bursts = moment is "burst" or "fail";
            var bot = new WorkshopMomentBot(moment, toy, new WorkshopBot(burstChance: bursts ? 1f : 0f, videoChance: 0f));
            for (float t = 0f; t < 90f && !bot.Holding; t += FrameStep)
            {
                // Called before the step, so what the bot scripts for the finger is there for that
                // frame.
                bot.BeforeFrame(host, finger);
                host.Step(FrameStep);
            }
            Assert.True(bot.Holding, $"{moment}: the moment was not reached");
            // The bot is not called for this frame, so it scripts nothing new before the capture.
            host.Step(FrameStep);

            var ui = GameCanvas.instance!;
            // "end" takes the default arm, and so would a new moment without an arm of its own.
            // "Board" exists under both last panels, so it is looked up from its own panel, not
            // from the canvas.
            GameObject[] panels = moment switch
            {
                "shop" => [Named(ui, "PlayButton"), Named(ui, "UpgradeButton"), Named(ui, "ShopVideoButton"), Named(ui, "WishCloud"), Named(ui, "SettingsIcon"), Named(ui.shopPanel, "Coins")],
                "stuffing" => [Named(ui, "TipBar"), Named(ui, "HintText"), Named(ui, "SettingsIcon")],
                "pumping" => [Named(ui, "TipBar"), Named(ui, "FillMeter"), Named(ui, "SettingsIcon")],
                "burst" => [Named(ui, "TipBar"), Named(ui, "HintText")],
                "fail" => [Named(ui.failPanel, "Board"), Named(ui, "FailContinueButton"), Named(ui.failPanel, "FailCoins"), Named(ui, "SettingsIcon")],
                _ => [Named(ui.endlevelPanel, "Board"), Named(ui, "EndVideoButton"), Named(ui, "EndContinueButton"), Named(ui.endlevelPanel, "EndCoins")],
            };
            var folder = Environment.GetEnvironmentVariable("TARVELOCK_TEST_SHOTS");
            if (!string.IsNullOrEmpty(folder)) backend.SaveScreenshot(Path.Combine(folder, $"workshop-{moment}.png"));
            var shot = backend.CaptureScreen();
            // The portrait screen: the window itself, or in a wide window a 9:16 screen as tall as it.
            int screenWidth = width * 16 <= height * 9 ? width : height * 9 / 16;
            Assert.Equal(height, shot.Height);
            // For 1280 × 720, 20480 > 6480, so the width is 720 * 9 / 16 = 405 and 404 to 406
            // pass; 540 × 960 gives 8640 on both sides and keeps 540.
            Assert.InRange(shot.Width, screenWidth - 1, screenWidth + 1);
            // Half black and half white would give 127.5, a single colour 0.
            Assert.True(Pictures.GreySpread(shot.Rgb) > 40, $"{moment}: the frame looks blank");
            var rects = new List<(string Name, UiRect Rect)>();
            foreach (var panel in panels)
            {
                // The lookup goes by name alone, so finding a panel does not prove that it is
                // shown.
                Assert.True(panel.ActiveInHierarchy, $"{moment}: '{panel.Name}' is not shown");
                var r = UiSystem.ScreenRect(panel.RectTransform!);
                Assert.True(r.X >= -1f && r.Y >= -1f && r.X + r.Width <= shot.Width + 1f && r.Y + r.Height <= shot.Height + 1f,
                    $"{moment}: '{panel.Name}' at ({r.X:0}, {r.Y:0}, {r.Width:0} × {r.Height:0}) leaves the {shot.Width} × {shot.Height} screen");
                // Each panel is compared with those already listed, so each pair is tested once
                // and none against itself. Sharing up to one pixel passes: beside a panel from 100
                // to 150, one starting at 149 is clear and one at 148 overlaps if their heights
                // meet too.
                foreach (var (name, other) in rects)
                    Assert.False(r.X < other.X + other.Width - 1f && other.X < r.X + r.Width - 1f && r.Y < other.Y + other.Height - 1f && other.Y < r.Y + r.Height - 1f,
                        $"{moment}: '{panel.Name}' overlaps '{name}'");
                rects.Add((panel.Name, r));
            }
        }
        finally
        {
            // A folder that is still in use stays behind rather than failing the test.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static GameObject Named(Component root, string name) => Named(root.GameObject, name);

    private static GameObject Named(GameObject root, string name) =>
        Find(root.Transform, name) ?? throw new InvalidOperationException($"no '{name}' under '{root.Name}'");

    /// <summary>
    /// Returns the first match depth first, so of two objects with one name the earlier in child
    /// order wins.
    /// </summary>
    private static GameObject? Find(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t.GameObject;
        foreach (var child in t.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }
}
