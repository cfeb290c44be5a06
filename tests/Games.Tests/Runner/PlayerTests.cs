/*
 * Checks a run from its first tap through pausing, steering and its end, and with it the camera,
 * moving obstacles and the dust and splash emitters. Most tests drive a complete level through
 * RunnerHarness, setting the finger or the runner's position and then stepping; the mover tests
 * use a bare TestHost holding one object. A step is a sixtieth of a second, so step counts stand
 * for durations and the expected distances follow from them.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Runner;
using Tarvelock.Games.Title;

namespace Tarvelock.Games.Tests.Runner;

public sealed class PlayerTests
{
    [Fact]
    public void InLevelsOneAndTwoTheTutorialWaitsForTheFirstTapFromLevelThreeTheRunStartsAtOnce()
    {
        foreach (int level in new[] { 1, 2 })
        {
            using var h = new RunnerHarness(level);
            h.Step(30);
            Assert.True(h.Menu.tutorialGO!.ActiveSelf, $"level {level} shows the tutorial");
            Assert.False(h.Player.isLevelStarted);
            // Taken before the tap, so the frames the tap itself uses count towards the distance.
            // The 60 steps after it are one second, and asking for 9 units leaves one of slack.
            float z = h.Player.Transform.Position.Z;
            h.Tap(new Vector2(270f, 300f));
            Assert.False(h.Menu.tutorialGO.ActiveSelf);
            h.Step(60);
            Assert.True(h.Player.Transform.Position.Z > z + 9f, "runs at about 10 units a second");
        }
        using var three = new RunnerHarness(3);
        three.Step(2);
        Assert.True(three.Player.isLevelStarted);
        Assert.False(three.Menu.tutorialGO!.ActiveSelf);
        // Its hand and captions are made only if it is ever shown.
        Assert.Equal(0, three.Menu.tutorialGO.Transform.ChildCount);
        // Showing the tutorial by hand makes its children on demand, so both captions can be read
        // straight away without a step.
        three.Menu.TutorialToggle(true);
        Assert.Equal(["Hold and drag to steer", "Tap to run!"],
            three.Menu.tutorialGO.GetComponentsInChildren<Label>().Select(l => l.Text));
    }

    [Fact]
    public void TheGearPausesTheRunAndATapOnItNeitherStartsNorSteersTheRunner()
    {
        using var h = new RunnerHarness(1);
        h.Step(5);
        var gear = GameObject.Find("SettingsIcon")!.RectTransform!;
        // Only the scene's root objects are searched, so the PausePanel component has to sit on a
        // root.
        var panel = h.Host.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<PausePanel>()).First(p => p != null)!;
        h.Tap(UiSystem.ScreenCenter(gear));
        Assert.True(panel.IsOpen && h.Host.Paused, "the gear opens the pause panel");
        Assert.False(h.Player.isLevelStarted, "a tap on the gear is not the run's first tap");
        // The host is paused here, so the button must take input during a pause. This tap must not
        // count as the run's first one either, or isLevelStarted would be true below.
        h.Tap(UiSystem.ScreenCenter(panel.resumeButton!.GameObject.RectTransform!));
        h.Step();
        Assert.False(h.Host.Paused || h.Player.isLevelStarted, "resumed, still waiting for the first tap");

        h.Tap(new Vector2(270f, 300f));
        Assert.True(h.Player.isLevelStarted);
        float x = h.Player.Transform.Position.X;
        // A press that begins on the gear belongs to it until release: dragging 200 pixels away
        // must leave X exactly as it was, with no tolerance.
        h.Finger.Press(UiSystem.ScreenCenter(gear));
        h.Step();
        h.Finger.MoveTo(UiSystem.ScreenCenter(gear) - new Vector2(200f, 0f));
        h.Step(3);
        Assert.Equal(x, h.Player.Transform.Position.X);
        h.Finger.Release();
        h.Step(2);
    }

    [Fact]
    public void DraggingSteersByTheScreenWidthClampedToTheTrack()
    {
        using var h = new RunnerHarness(1);
        h.Tap(new Vector2(270f, 300f));
        h.Finger.Press(new Vector2(270f, 300f));
        // This step lets the game read the press at 270 before the finger moves, which gives the
        // drag a point to be measured from.
        h.Step();
        h.Finger.MoveTo(new Vector2(270f + 54f, 300f)); // a tenth of the width
        h.Step();
        Assert.Equal(0.1f * h.Player.steerSensitivity, h.Player.Transform.Position.X, 3);
        // 270 pixels from the press is half the width, so unclamped steering would be 0.5 ×
        // steerSensitivity. The test relies on that reaching trackHalfWidth.
        h.Finger.MoveTo(new Vector2(540f, 300f));
        h.Step();
        Assert.Equal(h.Player.trackHalfWidth, h.Player.Transform.Position.X, 3);
        // Dragging back from the edge moves at once.
        h.Finger.MoveTo(new Vector2(540f - 54f, 300f));
        h.Step();
        // Travel beyond the edge is dropped, not stored. If it were kept, the position would be
        // worked out from 0.5 × steerSensitivity and not from trackHalfWidth.
        Assert.Equal(h.Player.trackHalfWidth - 0.1f * h.Player.steerSensitivity, h.Player.Transform.Position.X, 3);
    }

    [Fact]
    public void PassingTheEndFinishesOnceAndNothingEndsTheRunAgain()
    {
        using var h = new RunnerHarness(3);
        var end = h.Generator.levelEndWorldPosition;
        h.Player.Transform.Position = new Vector3(0f, 0f, end.Z + 5f);
        h.Step();
        Assert.True(h.Player.endGame && h.Player.isLevelFinished);
        // Both endings are called on a run that has already finished. The single report line and
        // the counts of 1 finish and 0 deaths show that neither had an effect.
        h.Player.OnDeath();
        h.Player.OnLevelFinished();
        // 150 frames are two and a half seconds, long enough for the delayed end panel to show.
        h.Step(150);
        Assert.False(h.Player.deathCause != DeathCause.None);
        Assert.Single(h.AnalyticsLines(), l => l.Contains("level_finish"));
        Assert.Equal(1, RunnerRunRecord.Of(h.Host).finished);
        Assert.Equal(0, RunnerRunRecord.Of(h.Host).deaths);
        Assert.True(h.Menu.EndPanelShown);
    }

    [Fact]
    public void AfterADeathTheFinishDoesNothingAndATapChangesNothing()
    {
        using var h = new RunnerHarness(3);
        h.Player.OnDeath();
        float past = h.Generator.levelEndWorldPosition.Z + 6f;
        // The runner is placed past the end only after dying, so the finish check meets a run that
        // is already over. Z must then stay put, which also shows that the tap sets nothing
        // moving.
        h.Player.Transform.Position = new Vector3(0f, 0f, past);
        h.Tap(new Vector2(270f, 300f));
        h.Step(10);
        Assert.False(h.Player.isLevelFinished);
        Assert.Equal(past, h.Player.Transform.Position.Z, 3);
        Assert.Empty(h.AnalyticsLines());
        h.Step(120);
        Assert.True(h.Menu.EndPanelShown);
        // A death leaves the level number alone, so the next run is on level 3 again.
        Assert.Equal(3, LevelManager.GetCurrentLevelNumber());
        Assert.Equal(1, RunnerRunRecord.Of(h.Host).deaths);
    }

    [Fact]
    public void TheCameraAtFullLagStepsAtTopSpeedTimesTheCurveAtOne()
    {
        // Level 1 waits for a tap that never comes, so the runner stands still and the camera's
        // target does not move during the measured step.
        using var h = new RunnerHarness(1);
        var cam = Tarvelock.Engine.Rendering.Camera.Main!.GetComponent<CameraMovement>()!;
        cam.cameraSpeed = 12f;
        cam.cameraSpeedCurve = Curve.Linear(0f, 0.2f, 1f, 0.75f);
        foreach (float lag in new[] { 6f, 9f })
        {
            // Puts the camera straight behind its resting place by the lag. Lags of 6 and 9 must
            // give the same step, 12 × 0.75 / 60 = 0.15 units, so the curve's input stops at 1.
            var before = h.Player.Transform.Position + Tarvelock.Games.Scenes.RunnerScene.CameraOffset - new Vector3(0f, 0f, lag);
            cam.Transform.Position = before;
            h.Step();
            Assert.Equal(12f * 0.75f / 60f, Vector3.Distance(before, cam.Transform.Position), 4);
        }
    }

    /// <summary>
    /// Builds a host with one mover on a straight curve, so progress is proportional to time. The
    /// settings are applied while the scene is built, before the caller steps it. The caller owns
    /// the returned host and must dispose it.
    /// </summary>
    private static (DynamicObjectMover Mover, TestHost Test) Mover(Action<DynamicObjectMover> configure)
    {
        var test = new TestHost();
        DynamicObjectMover mover = null!;
        test.LoadScene(_ =>
        {
            mover = new GameObject("mover").AddComponent<DynamicObjectMover>();
            mover.animationCurve = Curve.Linear(0f, 0f, 1f, 1f);
            configure(mover);
        });
        return (mover, test);
    }

    [Fact]
    public void AMoverAtHalfSpeedTakesTwoSecondsToTheFarEndAndTwoBack()
    {
        var (mover, test) = Mover(m => { m.autoMovement = true; m.movementOffset = new Vector3(4f, 0f, 0f); m.movementSpeed = 0.5f; });
        using var owned = test;
        // One frame's travel at the ends: a swing turns on the frame after it reaches an end.
        const float frame = 4f * 0.5f / 60f;
        test.Step(119); // 2 s since the first frame took the start and moved once
        Assert.Equal(4f, mover.Transform.LocalPosition.X, 3);
        // At speed 0.5 one way takes 1 / 0.5 = 2 seconds, so one second back from 4 is X 2. The
        // frame lost at the turn may leave it up to 4 × 0.5 / 60, about 0.033, short of that.
        test.Step(60);
        Assert.InRange(mover.Transform.LocalPosition.X, 2f, 2f + frame + 1e-3f);
        test.Step(61);
        Assert.InRange(mover.Transform.LocalPosition.X, 0f, frame + 1e-3f);
        // The prediction is taken one second ahead and compared after 60 steps. The tolerance of
        // 0.05 covers the 0.033 of one lost frame.
        mover.Predict(1f, out var ahead, out _);
        test.Step(60);
        Assert.Equal(ahead.X, mover.Transform.LocalPosition.X, 0.05f); // foresight may miss the frame lost at a turn
    }

    [Fact]
    public void AMoverWithBothRotationsOnOnlySwings()
    {
        // When both kinds of rotation are on, the swing takes precedence: one second at speed 1
        // reaches 90 degrees about Z, and the next returns to the starting rotation.
        var (mover, test) = Mover(m =>
        {
            m.autoRotation = true; m.rotationOffset = new Vector3(0f, 0f, 90f); m.rotationSpeed = 1f;
            m.autoConstantRotation = true; m.constantRotationOffset = new Vector3(0f, 360f, 0f);
        });
        using var owned = test;
        test.Step(60);
        Assert.Equal(0f, Rotations.Angle(mover.Transform.LocalRotation, Rotations.Euler(0f, 0f, 90f)), 1);
        test.Step(60);
        Assert.Equal(0f, Rotations.Angle(mover.Transform.LocalRotation, Quaternion.Identity), 1);
    }

    [Fact]
    public void AHitRaisesTheDustAndAFallTheSplashFromEmittersThatRestedUntilThen()
    {
        foreach (bool fall in new[] { false, true })
        {
            using var h = new RunnerHarness(3);
            h.Step(2);
            var figure = h.Player.GetComponent<Tarvelock.Games.Scenes.RunnerArt.RunnerFigure>()!;
            Assert.False(figure.Puff!.GameObject.ActiveSelf || figure.Splash!.GameObject.ActiveSelf, "idle emitters rest");
            // X 9 is off the side of the track, so the runner falls and the splash is due. A
            // direct OnDeath leaves it on the track and raises the dust.
            if (fall) h.Player.Transform.Position = new Vector3(9f, 0f, h.Player.Transform.Position.Z);
            else h.Player.OnDeath();
            h.Step(3);
            var dust = fall ? figure.Splash! : figure.Puff!;
            Assert.True(dust.IsAlive && dust.Particles.Length > 0, fall ? "the splash plays" : "the dust bursts");
        }
    }
}
