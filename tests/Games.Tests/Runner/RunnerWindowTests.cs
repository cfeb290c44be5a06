/*
 * Plays one run with a host built by hand on the Raylib backend, since RunnerHarness runs
 * headless. The content and the stored level are set after the host exists and before the scene
 * loads, because the scene is built from them. A RunnerBot then moves the scripted finger before
 * each step, and the test follows the run through the static Player and CanvasMenu instances.
 */
using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Storage;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Runner;
using Tarvelock.Games.Scenes;
using Tarvelock.Games.Tests.CourtArt;

namespace Tarvelock.Games.Tests.Runner;

/// <summary>
/// The runner in the real window: the bot plays level 2 on a coarse step through the finger to its
/// end panel; mid-run and on the panel the frame must show a picture, and the panel's card and
/// button must lie wholly inside the screen.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RunnerWindowTests
{
    [WindowTheory]
    [InlineData(720, 1280)]
    public void ARunAndItsEndPanelAreDrawnInsideTheScreen(int width, int height)
    {
        var data = Path.Combine(Path.GetTempPath(), "tarvelock-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var finger = new ScriptedPointer();
        using var backend = new RaylibBackend(new RaylibWindowOptions { Width = width, Height = height, Title = "runner window test" });
        using (var host = new GameHost(backend, new HostOptions { RethrowExceptions = true, DataDirectory = data, Seed = 3, FixedStep = 1f / 30f }) { PointerScript = finger })
        {
            RunnerContent.SetForTests(ShippedContent.Data);
            PersistentStore.Current.SetInt(LevelManager.PREFS_CURRENT_LEVEL, 2);
            host.Scenes.Register(1, RunnerScene.Name, RunnerScene.Build);
            host.Scenes.Load(1);
            var bot = new RunnerBot(missChance: 0);
            bool midRun = false;
            // The limit is 1800 frames, or 60 seconds of game time at 30 steps a second. A menu
            // that doesn't exist yet counts as one without its panel, so the loop goes on.
            for (int i = 0; i < 60 * 30 && CanvasMenu.canvasMenu?.EndPanelShown != true; i++)
            {
                bot.BeforeFrame(host, finger);
                host.Step();
                // The picture is checked once, on the first frame past 30 units of a run that has
                // started and not ended.
                if (!midRun && Player.player is { isLevelStarted: true, endGame: false } p && p.Transform.Position.Z > 30f)
                {
                    midRun = true;
                    Assert.True(Pictures.GreySpread(backend.CaptureScreen().Rgb) > 30, "mid-run: the frame looks blank");
                }
            }
            var menu = CanvasMenu.canvasMenu!;
            // Running out of frames also leaves the loop, so this tells a finished wait from a
            // timeout.
            Assert.True(midRun && menu.EndPanelShown, "the bot ran and reached the end panel");
            // Two thirds of a second of game time pass before the panel is measured.
            for (int i = 0; i < 20; i++) host.Step();
            var shot = backend.CaptureScreen();
            Assert.True(Pictures.GreySpread(shot.Rgb) > 30, "the end panel looks blank");
            var card = menu.scoreText!.Transform.Parent as RectTransform;
            foreach (var rt in new[] { card!, (RectTransform)menu.buttonText!.Transform.Parent! })
            {
                var r = UiSystem.ScreenRect(rt);
                // One pixel of slack on each side keeps rounding from failing the test.
                Assert.True(r.X >= -1f && r.Y >= -1f && r.X + r.Width <= shot.Width + 1f && r.Y + r.Height <= shot.Height + 1f,
                    $"'{rt.GameObject.Name}' at ({r.X:0}, {r.Y:0}, {r.Width:0} × {r.Height:0}) leaves the {shot.Width} × {shot.Height} screen");
            }
        }
        // The host is disposed by now, at the end of its using block. A folder that still can't be
        // deleted is left behind and doesn't fail the test.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
