/*
 * Drives the pump and the hose of a built workshop level and checks that their visible parts
 * follow. The pump test picks a toy to get a pump type, makes the pump active by hand and plays
 * that type's finger gesture, comparing the part with the rest pose taken beforehand. The hose
 * test sets the bend parameter directly, refits the tube and measures its curve. Both reach the
 * stations through static instances, which exist once the harness has built the scene.
 */
using System.Numerics;
using Tarvelock.Engine.Math;
using Tarvelock.Games.Scenes.WorkshopArt;
using Tarvelock.Games.Stations;
using Tarvelock.Games.Tests.Workshop;

namespace Tarvelock.Games.Tests.WorkshopArt;

/// <summary>The workbench's moving parts as the stations drive them: the pump's part of each type and the hose drawn through its joints.</summary>
public class WorkbenchTests
{
    /// <summary>Toy kinds 0, 1 and 2 of the shipped content are worked by press and hold, slide and valve.</summary>
    [Theory]
    [InlineData(0, Pump.PumpType.PressAndHold)]
    [InlineData(1, Pump.PumpType.Slide)]
    [InlineData(2, Pump.PumpType.Valve)]
    public void EachPumpTypesOwnPartIsShownAndMovesWhileThePumpWorks(int toy, Pump.PumpType type)
    {
        using var w = new WorkshopHarness(toy: toy);
        w.Step(2);
        var pump = Pump.instance!;
        Assert.Equal(type, pump.pumpType);
        // The enum's value doubles as the index into typeParts, so the order of one must match the
        // other.
        for (int i = 0; i < pump.typeParts.Length; i++)
            Assert.True(pump.typeParts[i]!.ActiveInHierarchy == (i == (int)type), $"only the {type} part is shown (part {i})");
        var part = pump.buttonTran;
        Assert.Same(pump.typeParts[(int)type]!.Transform, part);
        // The rest pose is read before the pump is made active and the finger goes down; taken
        // later, it would already include some of the movement.
        var restPosition = part.Position;
        var restRotation = part.Rotation;
        pump.isActive = true;

        var finger = w.Test.Finger;
        var centre = w.Middle;
        finger.Press(centre);
        w.Step();
        switch (type)
        {
            case Pump.PumpType.PressAndHold:
                w.Step(3);
                // The button sinks its whole travel into the box and still stands proud of it.
                Assert.Equal(0.07f, part.Position.Z - restPosition.Z, 3);
                break;
            case Pump.PumpType.Slide:
                // Eight pulls of 2% of the screen's height move the finger 16% down, one frame for
                // each pull so the pump sees a drag and not a single jump.
                for (int i = 0; i < 8; i++)
                {
                    finger.MoveTo(finger.Position - new Vector2(0f, 0.02f * w.Host.ScreenHeight));
                    w.Step();
                }
                Assert.True(pump.pumpOffset > 0f);
                Assert.True(restPosition.Y - part.Position.Y > 0.1f, "the handle slides down as the finger pulls");
                break;
            case Pump.PumpType.Valve:
                // The finger first moves off the centre, where it has no angle to turn from. Six
                // steps of -15 degrees then take it clockwise from (100, 0) to (0, -100), a
                // quarter turn, of which the wheel must follow more than 60 degrees.
                finger.MoveTo(centre + new Vector2(100f, 0f));
                w.Step();
                for (int i = 1; i <= 6; i++)
                {
                    float a = -15f * i * MathF.PI / 180f;
                    finger.MoveTo(centre + 100f * new Vector2(MathF.Cos(a), MathF.Sin(a)));
                    w.Step();
                }
                Assert.True(pump.pumpOffset > 0f);
                Assert.True(Rotations.Angle(restRotation, part.Rotation) > 60f, "the wheel turns with the finger");
                break;
        }
        finger.Release();
        w.Step(10);
        if (type == Pump.PumpType.PressAndHold) Assert.True(Vector3.Distance(restPosition, part.Position) < 1e-4f, "the button comes back up");
    }

    [Fact]
    public void TheHoseIsDrawnFromTheSwivelToTheWandAndBowsMoreAsTheMouthComesNear()
    {
        using var w = new WorkshopHarness();
        w.PressPlay();
        var sucker = Sucker.instance!;
        var look = sucker.GameObject.Transform.Parent!.GameObject.GetComponentsInChildren<HoseLook>()[0];

        // Poses the hose at one parameter value, checks both of its ends and returns how far it
        // bows: the greatest distance of a tube centre from the straight line between the ends.
        // The cross product with the unit chord gives that distance, so a straight hose returns 0.
        float Bow(float param)
        {
            sucker.animParam = param;
            w.Step(2); // the hose is steered only by the finger; none is down, so the value stands
            look.Refit(0f);
            var centres = look.tube.Centres;
            Assert.True(Vector3.Distance(centres[0], sucker.hoseRoot.Position) < 1e-3f, "the hose leaves the swivel");
            var wandTop = sucker.hoseEnd.TransformPoint(new Vector3(0f, -Hose.WandLength, 0f));
            Assert.True(Vector3.Distance(centres[^1], wandTop) < 0.05f, $"the hose ends in the wand at {param}");
            var chord = centres[^1] - centres[0];
            return centres.Max(c => Vector3.Cross(c - centres[0], Vector3.Normalize(chord)).Length());
        }

        float far = Bow(0f);
        float near = Bow(0.9f);
        Assert.True(near > far + 0.05f, $"a near mouth bows the hose more ({near:F2}) than a far one ({far:F2})");
    }
}
