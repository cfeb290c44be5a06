/*
 * Plays the workshop's stations frame by frame in a real scene and checks their numbers: suction,
 * pump rates, fill zones, knot and scarf. Each test owns a WorkshopHarness, moves its finger or
 * sets a station's fields, steps the scene and reads the result. ToyOnPump and BalloonOnPump play
 * up to the pump for the tests that start there. Stations are reached through static instances, so
 * they are looked up after the harness has built its scene. A press is stepped before the finger
 * moves, which gives the drag a known starting point.
 */
using System.Numerics;
using Tarvelock.Engine.Math;
using Tarvelock.Games.Stations;
using Tarvelock.Games.Tests.Workshop;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Tests.Stations;

/// <summary>The stations' rules in the real scene: the hose and its threshold, the pump's rates, the zones, the knot and the scarf.</summary>
public class StationsTests
{
    /// <summary>
    /// The list is a snapshot: balls become done while a test walks through it, and a lazy query
    /// would filter them as it went.
    /// </summary>
    private static List<CottonBall> LooseBalls() =>
        Engine.Core.SceneManager.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<CottonBall>()).Where(b => !b.isDone).ToList();

    /// <summary>
    /// With 30 balls the limit is 3: after 27 there are 3 left, which is not fewer, so the 28th
    /// ends it. With 10 the limit is 1 and with 5 it is 0.5, so both need the last ball. With none,
    /// 0 is not below 0 and the station stays open; -1 marks that case.
    /// </summary>
    [Theory]
    [InlineData(30, 28)]
    [InlineData(10, 10)]
    [InlineData(5, 5)]
    [InlineData(0, -1)]
    public void TheCottonIsSuckedWhenFewerThanATenthOfTheBallsAreLeft(int balls, int suckedWhenDone)
    {
        using var w = new WorkshopHarness(cottonBalls: balls);
        w.PressPlay();
        // The hose takes nothing in its first half second, so the wait comes before the first ball
        // is placed.
        w.StepSeconds(0.5f);
        int sucked = 0;
        foreach (var ball in LooseBalls())
        {
            // Leaving as soon as the flag is up makes the count the number of balls it took to
            // raise it.
            if (w.Manager.isCottonSucked) break;
            ball.Transform.Position = Sucker.instance!.hoseEnd.Position;
            w.Step();
            Assert.True(ball.isDone);
            sucked++;
            w.Step();
        }
        w.Step(2);
        if (suckedWhenDone < 0) Assert.False(w.Manager.isCottonSucked, "a scene without balls never finishes");
        else
        {
            Assert.True(w.Manager.isCottonSucked);
            Assert.Equal(suckedWhenDone, sucked);
        }
    }

    [Fact]
    public void NoBallIsSuckedInTheFirstHalfSecondNorOutsideTheSuckRadius()
    {
        using var w = new WorkshopHarness(cottonBalls: 2);
        var balls = LooseBalls();
        var mouth = Sucker.instance!.hoseEnd;
        // Kinematic bodies stay where they are put, so gravity and collisions cannot carry a ball
        // into or out of reach during the waits.
        balls[0].GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic = true;
        balls[1].GetComponent<Engine.Physics.Rigidbody>()!.IsKinematic = true;
        balls[0].Transform.Position = mouth.Position;
        // After 0.4 s the ball at the mouth must still be loose; the 0.3 s further down brings the
        // total to 0.7 s, past the half-second delay.
        w.StepSeconds(0.4f);
        Assert.False(balls[0].isDone);
        // Only 0.002 beyond the radius, so a slightly too generous reach would take this ball too.
        balls[1].Transform.Position = mouth.Position + new Vector3(CottonBall.suckRadius + 0.002f, 0f, 0f);
        w.StepSeconds(0.3f);
        Assert.True(balls[0].isDone);
        Assert.False(balls[1].isDone);
    }

    [Fact]
    public void ASuckedBallGoesThroughTheHoseIntoTheToyAndTumblesThere()
    {
        using var w = new WorkshopHarness(cottonBalls: 3);
        w.PressPlay();
        w.StepSeconds(0.5f);
        var ball = LooseBalls()[0];
        ball.Transform.Position = Sucker.instance!.hoseEnd.Position + new Vector3(0.05f, 0f, 0f);
        w.StepSeconds(0.4f);
        // Position is copied as a value, so this stays the old centre after the toy has moved and
        // can serve as the base for the comparison.
        var inside = Sucker.instance.insideCenter.Position;
        float radius = Sucker.instance.insideCenterRadius;
        for (int i = 0; i < 30; i++)
        {
            w.Step();
            Assert.True(Vector3.Distance(inside, ball.Transform.Position) <= radius + 0.2f + 1e-3f, "the ball stays inside the toy");
        }

        // Dragged towards the pump, the toy takes its cotton along.
        w.ToyObject.Transform.Position += new Vector3(-0.2f, 0f, 0f);
        // The centre is read again because it travels with the toy; the bound below is then
        // measured around the new place from the first frame on.
        var moved = Sucker.instance.insideCenter.Position;
        Assert.Equal(inside.X - 0.2f, moved.X, 3);
        for (int i = 0; i < 30; i++)
        {
            w.Step();
            Assert.True(Vector3.Distance(moved, ball.Transform.Position) <= radius + 0.2f + 1e-3f, "the ball moves with the toy");
        }
    }

    [Fact]
    public void DraggingSteersTheHoseByTwicePerScreenWidthWithinItsBounds()
    {
        using var w = new WorkshopHarness();
        w.PressPlay();
        var sucker = Sucker.instance!;
        var finger = w.Test.Finger;
        finger.Press(w.Middle);
        w.Step();
        // A tenth of the width at twice per width is a change of 0.2: rotParam falls from 0.5 to
        // 0.3 and animParam from 1 to 0.8.
        finger.MoveTo(w.Middle + new Vector2(-0.1f * w.Host.ScreenWidth, -0.1f * w.Host.ScreenWidth));
        w.Step();
        Assert.Equal(0.3f, sucker.rotParam, 4);
        Assert.Equal(0.8f, sucker.animParam, 4); // vertical drags are measured against the width too
        // About three widths would change each value by about 6, so both end on a limit: right
        // drives rotParam to 1, down drives animParam to 0.
        finger.MoveTo(w.Middle + new Vector2(3f * w.Host.ScreenWidth, -3f * w.Host.ScreenWidth));
        w.Step();
        Assert.Equal(1f, sucker.rotParam);
        Assert.Equal(0f, sucker.animParam);
        // At parameter 1 the blend is its second end, a swing of -25 degrees, which the hose must
        // show.
        var swing = Rotations.Nlerp(Rotations.Euler(-90f, 0f, 25f), Rotations.Euler(-90f, 0f, -25f), 1f);
        Assert.True(Rotations.Angle(swing, sucker.hoseRoot.LocalRotation) < 0.01f);
    }

    /// <summary>A pump switched on for a finger test, with the type under test.</summary>
    private static Pump ActivePump(WorkshopHarness w, Pump.PumpType type)
    {
        // Setting isActive directly skips connecting a toy, which is what switches the pump on in
        // play.
        var pump = Pump.instance!;
        pump.pumpType = type;
        pump.isActive = true;
        return pump;
    }

    [Fact]
    public void PressAndHoldPumpsWhileHeld()
    {
        using var w = new WorkshopHarness();
        var pump = ActivePump(w, Pump.PumpType.PressAndHold);
        w.Test.Finger.Press(w.Middle);
        w.Step();
        Assert.Equal(0.4f, pump.pumpOffset);
        w.Test.Finger.Release();
        w.Step();
        Assert.Equal(0f, pump.pumpOffset);
        // An inactive pump ignores a finger that would otherwise give 0.4.
        pump.isActive = false;
        w.Test.Finger.Press(w.Middle);
        w.Step();
        Assert.Equal(0f, pump.pumpOffset);
    }

    /// <summary>
    /// Moving down by 0.01 of the height in one frame gives 0.12, twelve times that fraction.
    /// Upward motion and a still finger give nothing, not a negative rate.
    /// </summary>
    [Theory]
    [InlineData(-0.01f, 0.12f)]
    [InlineData(0.01f, 0f)]
    [InlineData(0f, 0f)]
    public void TheSlidePumpsOnlyDownwardMotionAgainstTheScreenHeight(float heightsPerFrame, float rate)
    {
        using var w = new WorkshopHarness();
        var pump = ActivePump(w, Pump.PumpType.Slide);
        w.Test.Finger.Press(w.Middle);
        w.Step();
        w.Test.Finger.MoveTo(w.Middle + new Vector2(0f, heightsPerFrame * w.Host.ScreenHeight));
        w.Step();
        Assert.Equal(rate, pump.pumpOffset, 4);
    }

    [Theory]
    [InlineData(-20f, 1f)]
    [InlineData(20f, 0f)]
    public void TheValvePumpsClockwiseTurning(float degrees, float rate)
    {
        using var w = new WorkshopHarness();
        var pump = ActivePump(w, Pump.PumpType.Valve);
        var centre = w.Middle;
        var finger = w.Test.Finger;
        finger.Press(centre);
        w.Step();
        // Turning is measured around the press point, and at that point there is no angle. This
        // move out to the right sets a starting angle of 0 degrees; the next one follows the
        // circle, and as y grows upwards a negative angle is clockwise.
        finger.MoveTo(centre + new Vector2(100f, 0f));
        w.Step();
        float a = degrees * MathF.PI / 180f;
        finger.MoveTo(centre + 100f * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        w.Step();
        Assert.Equal(rate, pump.pumpOffset, 3);
        finger.MoveTo(centre + 100f * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        w.Step();
        Assert.Equal(0f, pump.pumpOffset); // held still away from the press point
    }

    /// <summary>Plays a plush level to the pump: the cotton in, the toy dragged on, the finger lifted.</summary>
    private static void ToyOnPump(WorkshopHarness w)
    {
        w.PressPlay();
        // Calling the manager directly ends the stuffing without sucking in the balls one at a
        // time.
        w.Manager.OnCottonSucked();
        var finger = w.Test.Finger;
        finger.Press(w.Middle);
        w.Step();
        finger.MoveTo(w.Middle - new Vector2(0.6f * w.Host.ScreenWidth, 0f));
        w.Step();
        Assert.False(w.Toy.isConnected, "a finger not lifted since the stuffing drags nothing");
        finger.Release();
        w.Step();
        finger.Press(w.Middle);
        w.Step();
        // The same drag that did nothing before now counts, because the finger was lifted and
        // pressed again. The toy then sits exactly at its startPos.
        finger.MoveTo(w.Middle - new Vector2(0.6f * w.Host.ScreenWidth, 0f));
        w.Step();
        Assert.True(w.Toy.isConnected);
        Assert.Equal(w.Toy.startPos, w.ToyObject.Transform.Position);
        w.Step(10);
        Assert.False(Pump.instance!.isActive, "connecting does not start the pump");
        // Only this release starts the pump; otherwise the finger that dragged the toy there would
        // already be pumping it.
        finger.Release();
        w.Step();
        Assert.True(Pump.instance.isActive);
    }

    [Theory]
    [InlineData(Toy.minBlowParam)]
    [InlineData(Toy.warningBlowParam)]
    public void AToyRestingOnABoundOfItsZoneLeaksAndNeverFinishes(float bound)
    {
        using var w = new WorkshopHarness(toy: 0);
        ToyOnPump(w);
        // No finger is down, so the only change in this frame is the leak.
        w.Toy.blowParam = bound;
        w.Step();
        Assert.True(w.Toy.blowParam < bound, "the leak includes the bounds");
        // Resting on the lower bound it leaks out of the zone for good; from the upper one it leaks into it.
        w.StepSeconds(2f);
        // From the upper bound the toy enters the zone and the 2 s cover the 1.5 s it must spend
        // there. From the lower bound it has left the zone, so the rest of the test puts it back
        // in the middle.
        Assert.Equal(bound == Toy.warningBlowParam, w.Toy.isDonePumping);
        if (w.Toy.isDonePumping) return;
        w.Toy.blowParam = (Toy.minBlowParam + Toy.warningBlowParam) * 0.5f;
        // 1.3 s is short of the 1.5 s needed, and the next 0.3 s makes 1.6 s.
        w.StepSeconds(1.3f);
        Assert.False(w.Toy.isDonePumping);
        w.StepSeconds(0.3f);
        Assert.True(w.Toy.isDonePumping, "1.5 s in the zone without pumping finishes it");
        Assert.True(w.Manager.IsToyPumped);
        Assert.False(Pump.instance!.isActive);
    }

    [Fact]
    public void AToyBurstsAtItsLimitAndFliesAwayWithoutEyes()
    {
        using var w = new WorkshopHarness(toy: 0);
        ToyOnPump(w);
        w.Test.Finger.Press(w.Middle);
        w.Step();
        // The finger is already holding the pump, so the next frame's filling carries the toy over
        // the last 0.0001.
        w.Toy.blowParam = Toy.failBlowParam - 1e-4f;
        w.Step();
        Assert.True(w.Manager.ballonGameDone, "pumped to 1.0 the toy bursts");
        Assert.Equal(GameManager.HINT_BOOM, w.Canvas.hintText.Text);
        Assert.False(w.Manager.IsToyPumped);
        var x = w.ToyObject.Transform.Position.X;
        w.StepSeconds(1.2f);
        Assert.InRange(w.ToyObject.Transform.Position.X - x, 14f, 16f);
        w.Test.Finger.Release();
        w.Step();
        // A tap after the burst must not put eyes on the toy that has flown off.
        w.Test.Finger.QueueTap(w.Middle);
        w.Step(3);
        Assert.All(w.Toy.eyes, e => Assert.False(e.ActiveSelf));
        w.StepSeconds(1f);
        Assert.True(w.Canvas.failPanel.ActiveSelf);
    }

    [Fact]
    public void TheToyFillsAtThePumpRateTimesItsSpeedAndSlowsAboveTheZone()
    {
        using var w = new WorkshopHarness(toy: 0); // the teddy is worked by press and hold
        ToyOnPump(w);
        w.Test.Finger.Press(w.Middle);
        w.Step(2);
        float before = w.Toy.blowParam;
        w.StepSeconds(1f);
        // Over one second the gain is the hold rate 0.4 times the toy's own speed times 1.3. The
        // speed is random, so it is read from the toy.
        Assert.Equal(0.4f * w.Toy.randomPumpSpeed * 1.3f, w.Toy.blowParam - before, 2);
        w.Toy.blowParam = 0.96f;
        w.StepSeconds(0.5f);
        // Above the zone the factor drops from 1.3 to 0.5; the other 0.5 is the seconds pumped.
        Assert.Equal(0.96f + 0.5f * 0.4f * w.Toy.randomPumpSpeed * 0.5f, w.Toy.blowParam, 2);
        Assert.Equal(2, w.Manager.CurrentHintIndex);
    }

    /// <summary>Plays a balloon level to the pump: the balloon dragged straight down onto the nozzle, the finger lifted.</summary>
    internal static void BalloonOnPump(WorkshopHarness w)
    {
        w.PressPlay();
        var finger = w.Test.Finger;
        finger.Press(new Vector2(w.Middle.X, w.Host.ScreenHeight * 0.85f));
        w.Step();
        // The limit of 200 moves ends the loop if the balloon never connects, so the assertion
        // below reports it.
        for (int i = 0; i < 200 && !w.Balloon.isConnected; i++)
        {
            finger.MoveTo(finger.Position - new Vector2(0f, 8f));
            w.Step();
        }
        Assert.True(w.Balloon.isConnected, "a straight drag down snaps the balloon onto the nozzle");
        finger.Release();
        w.Step();
    }

    /// <summary>
    /// A balloon exactly at failBlowParam only leaks; it takes more than that to burst, unlike the
    /// toy, which bursts on reaching its limit.
    /// </summary>
    [Theory]
    [InlineData(Balloon.minBlowParam, false)]
    [InlineData(Balloon.warningBlowParam, false)]
    [InlineData(Balloon.failBlowParam, false)]
    [InlineData(Balloon.failBlowParam + 0.01f, true)]
    public void ABalloonOnABoundLeaksAndBurstsOnlyAboveItsLimit(float fill, bool bursts)
    {
        using var w = new WorkshopHarness(toy: 1);
        BalloonOnPump(w);
        w.Balloon.blowParam = fill;
        w.Step();
        Assert.Equal(bursts, w.Manager.ballonGameDone);
        if (!bursts) Assert.True(w.Balloon.blowParam < fill, "an idle balloon outside the open zone leaks");
        // Leaking from the lower bound leads away from the zone, so even 3 s of waiting must not
        // finish the balloon.
        if (fill == Balloon.minBlowParam)
        {
            w.StepSeconds(3f);
            Assert.False(w.Balloon.isDone);
        }
    }

    [Fact]
    public void TheBalloonCannotBeDraggedOutOfItsBox()
    {
        using var w = new WorkshopHarness(toy: 1);
        w.PressPlay();
        var finger = w.Test.Finger;
        finger.Press(w.Middle);
        w.Step();
        // Five screen widths are far beyond the box, so the position must stop exactly on its
        // limits, 1 across and 3 up.
        finger.MoveTo(w.Middle + new Vector2(5f * w.Host.ScreenWidth, 5f * w.Host.ScreenWidth));
        w.Step();
        var p = w.ToyObject.Transform.Position;
        Assert.Equal(1f, p.X);
        Assert.Equal(3f, p.Y);
    }

    [Theory]
    [InlineData(10f, 0.2f)]
    [InlineData(-10f, 0f)]
    public void CirclingCounterclockwiseTiesTheKnot(float degreesPerFrame, float ratePerSecond)
    {
        using var w = new WorkshopHarness(toy: 1);
        BalloonOnPump(w);
        w.Balloon.blowParam = 1.07f;
        w.StepSeconds(2.1f);
        Assert.True(w.Manager.IsToyPumped);
        var rope = BalloonRope.instance!;
        // The rope winds itself to 0.5 first. Measuring earlier would mix that with what the
        // finger adds.
        w.Until(() => rope.animParam >= 0.5f, "the self-winding", 1f);
        w.Step();
        Assert.Equal(w.Canvas.hintTieKnot, w.Canvas.hintText.Text);
        var finger = w.Test.Finger;
        finger.Press(w.Middle);
        w.Step();
        finger.MoveTo(w.Middle + new Vector2(150f, 0f));
        w.Step();
        float before = rope.animParam;
        float a = 0f;
        // Thirty frames at 60 a second are half a second, so circling at 0.2 per second adds 0.1.
        // Turning the other way adds nothing and does not unwind the knot.
        for (int i = 0; i < 30; i++)
        {
            a += degreesPerFrame * MathF.PI / 180f;
            finger.MoveTo(w.Middle + 150f * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            w.Step();
        }
        Assert.Equal(ratePerSecond * 0.5f, rope.animParam - before, 3);
    }

    [Fact]
    public void RubbingTiesTheScarfAtTwiceTheRubbedWidthsPerSecond()
    {
        using var w = new WorkshopHarness(toy: 0);
        ToyOnPump(w);
        // 0.87 lies inside the zone, and 1.6 s there is enough to finish pumping. OnEyesDone then
        // skips placing the eyes.
        w.Toy.blowParam = 0.87f;
        w.StepSeconds(1.6f);
        w.Manager.OnEyesDone();
        var scarf = Scarf.instance!;
        var finger = w.Test.Finger;
        finger.Press(w.Middle);
        w.StepSeconds(0.9f);
        Assert.Equal(0f, scarf.animParam); // nothing moves before the controller allows tying
        w.Until(() => w.Manager.doTie, "tying to be allowed", 1f);
        w.Until(() => scarf.animParam >= 0.5f, "the self-winding", 1f);
        float before = scarf.animParam;
        float step = w.Host.ScreenWidth / 50f;
        // Each frame rubs 1/50 of the width, 0.02, which gives a rate of 0.04 per second; 60
        // frames make one second, so 0.04 is added. The direction alternates, so it is the
        // distance rubbed that counts, not the net movement.
        for (int i = 0; i < 60; i++)
        {
            finger.MoveTo(finger.Position + new Vector2(0f, i % 2 == 0 ? step : -step)); // vertical rubs count against the width
            w.Step();
        }
        Assert.Equal(0.04f, scarf.animParam - before, 3);
    }
}
