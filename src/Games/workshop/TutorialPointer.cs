using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Stations;

namespace Tarvelock.Games.Workshop;

/// <summary>The gesture the tutorial pointer shows.</summary>
public enum TutorialGesture
{
    None,
    /// <summary>Drag about over the cotton tray (the hose).</summary>
    Steer,
    /// <summary>Drag to the left (the toy onto the pump).</summary>
    DragLeft,
    /// <summary>Drag downwards (a balloon onto the nozzle, the slide pump).</summary>
    DragDown,
    /// <summary>Press and hold.</summary>
    Hold,
    /// <summary>Circle clockwise (the valve).</summary>
    CircleClockwise,
    /// <summary>Circle counterclockwise (a balloon's knot).</summary>
    CircleCounterclockwise,
    /// <summary>Tap (the eyes).</summary>
    Tap,
    /// <summary>Rub back and forth (the scarf).</summary>
    Rub,
}

/// <summary>
/// Shows the gesture of the current step with the tutorial pointer (the parent of the screens'
/// <c>tutDotRectTran</c>) until the player first does it, then hides it until the next step. It
/// lives on the game panel, so it runs only during play; it never shows the pointer once the level
/// has ended.
/// </summary>
public sealed class TutorialPointer : Component
{
    /// <summary>Seconds one showing of a gesture takes before it starts again.</summary>
    public const float LOOP_SECONDS = 1.4f;

    // How near the screen's edges the dot may come, canvas units: the hand hangs below and right of it.
    private const float EDGE = 90f;

    /// <summary>A ring round the fingertip that shows a press: it spreads and fades with a tap, and grows and stays while held.</summary>
    public Image? ripple;

    // The gestures the player has done, one bit each: a set that never grows while played.
    private int learned;
    private TutorialGesture step;
    private TutorialGesture shown;
    private float clock;
    private Vector2 pressAt;
    private bool pressSeen;
    private float heldSeconds;

    /// <summary>The gesture shown now, None while the pointer is hidden.</summary>
    public TutorialGesture Shown => shown;

    protected override void Update()
    {
        var manager = GameManager.instance;
        var canvas = GameCanvas.instance;
        if (manager == null || canvas == null) return;
        var pointer = canvas.tutDotRectTran.Parent!.GameObject;
        var gesture = manager.ballonGameDone ? TutorialGesture.None : CurrentGesture(manager);
        if (gesture != step)
        {
            // A new step: a drag still held from the last one (the hose's, going on as the cotton
            // runs out) is not this step's gesture; only a press made from now on counts.
            step = gesture;
            pressSeen = false;
        }
        if (gesture != TutorialGesture.None && Did(gesture) && !OntoThePump(manager, gesture)) learned |= Bit(gesture);
        if ((learned & Bit(gesture)) != 0) gesture = TutorialGesture.None;
        // Putting the toy on the pump is done once it sits there, which ends the step: until then
        // the way there is shown whenever the finger is up, however it was dragged before.
        if (OntoThePump(manager, gesture) && Pointer.Held) gesture = TutorialGesture.None;
        if (gesture != shown)
        {
            shown = gesture;
            clock = 0f;
        }
        if (shown == TutorialGesture.None)
        {
            if (pointer.ActiveSelf && !manager.ballonGameDone) pointer.SetActive(false);
            return;
        }
        if (!pointer.ActiveSelf) pointer.SetActive(true);
        clock += Time.DeltaTime;
        var rt = pointer.RectTransform!;
        float t = Mathx.Repeat(clock, LOOP_SECONDS) / LOOP_SECONDS;
        var at = Travel(manager, shown, t) ?? Anchor(manager, shown) + Offset(shown, t);
        // The hand stays whole on the screen, wherever the gesture's place is.
        var size = RectTransform.ReferenceSize;
        at = Vector2.Clamp(at, new Vector2(EDGE, 2f * EDGE), size - new Vector2(2f * EDGE, EDGE));
        rt.AnchoredPosition = new Vector3(at, 0f);
        float press = shown is TutorialGesture.Tap or TutorialGesture.Hold ? PressScale(shown, t) : 1f;
        rt.LocalScale = new Vector3(press, press, 1f);
        ShowRipple(shown, t);
    }

    private static int Bit(TutorialGesture gesture) => 1 << (int)gesture;

    /// <summary>The step the level is at, as the gesture it asks for.</summary>
    private static TutorialGesture CurrentGesture(GameManager m)
    {
        if (!m.ballonGameStarted) return TutorialGesture.None;
        var kind = m.balloons[m.toyIndex];
        if (kind.GetComponent<Balloon>() is { } balloon)
        {
            if (!balloon.isConnected) return TutorialGesture.DragDown;
            if (!m.IsToyPumped) return balloon.isReleasedAfterConnected ? PumpGesture() : TutorialGesture.None;
            return TutorialGesture.CircleCounterclockwise;
        }
        var toy = kind.GetComponent<Toy>();
        if (toy == null) return TutorialGesture.None;
        if (!m.isCottonSucked) return TutorialGesture.Steer;
        if (!toy.isConnected) return TutorialGesture.DragLeft;
        if (!toy.isDonePumping) return toy.isReleasedAfterConnected ? PumpGesture() : TutorialGesture.None;
        if (!toy.isDoneEyes) return toy.isPumpedWell ? TutorialGesture.Tap : TutorialGesture.None;
        return m.doTie ? TutorialGesture.Rub : TutorialGesture.None;
    }

    private static TutorialGesture PumpGesture() => Pump.instance?.pumpType switch
    {
        Pump.PumpType.Slide => TutorialGesture.DragDown,
        Pump.PumpType.Valve => TutorialGesture.CircleClockwise,
        _ => TutorialGesture.Hold,
    };

    /// <summary>Whether the finger has just done the gesture: a drag of some length, a hold of a moment, a tap.</summary>
    private bool Did(TutorialGesture gesture)
    {
        if (Pointer.PressedThisFrame)
        {
            pressAt = Pointer.Position;
            pressSeen = true;
            heldSeconds = 0f;
        }
        // A press made before this step began (the Play button's) is not the gesture.
        if (!pressSeen || (!Pointer.Held && !Pointer.ReleasedThisFrame)) return false;
        if (Pointer.ReleasedThisFrame) pressSeen = false;
        heldSeconds += Time.DeltaTime;
        var moved = Pointer.Position - pressAt;
        float width = Screen.Width;
        return gesture switch
        {
            TutorialGesture.Tap => Pointer.ReleasedThisFrame,
            TutorialGesture.Hold => heldSeconds > 0.4f,
            TutorialGesture.DragLeft => moved.X < -0.1f * width,
            TutorialGesture.DragDown => moved.Y < -0.1f * width,
            _ => moved.Length() > 0.15f * width,
        };
    }

    /// <summary>Whether the step is putting the toy or the balloon on the pump.</summary>
    private static bool OntoThePump(GameManager m, TutorialGesture gesture) => gesture switch
    {
        TutorialGesture.DragLeft => true,
        TutorialGesture.DragDown => m.balloons[m.toyIndex].GetComponent<Balloon>() is { isConnected: false },
        _ => false,
    };

    /// <summary>Where the gesture is shown, in canvas units from the canvas's bottom-left.</summary>
    private static Vector2 Anchor(GameManager m, TutorialGesture gesture)
    {
        var size = RectTransform.ReferenceSize;
        Vector3? world = gesture switch
        {
            TutorialGesture.Steer => Sucker.instance?.hoseEnd.Position,
            TutorialGesture.DragLeft or TutorialGesture.Tap or TutorialGesture.Rub => m.balloons[m.toyIndex].Transform.Position,
            _ => null,
        };
        if (world is { } w && ToCanvas(m, w) is { } at) return at;
        return new Vector2(size.X * 0.5f, size.Y * 0.42f);
    }

    /// <summary>
    /// Putting the toy or the balloon on the pump is shown where it happens: the finger goes from
    /// the toy to its place on the pump, then rests there a moment. Null for the other gestures.
    /// </summary>
    private static Vector2? Travel(GameManager m, TutorialGesture gesture, float t)
    {
        if (gesture is not (TutorialGesture.DragLeft or TutorialGesture.DragDown)) return null;
        var kind = m.balloons[m.toyIndex];
        (Vector3 From, Vector3 To)? path = kind.GetComponent<Balloon>() is { isConnected: false } balloon
            ? (balloon.Transform.Position, balloon.startPos)
            : gesture == TutorialGesture.DragLeft && kind.GetComponent<Toy>() is { } toy ? (toy.Transform.Position, toy.startPos) : null;
        if (path is not { } p || ToCanvas(m, p.From) is not { } from || ToCanvas(m, p.To) is not { } to) return null;
        return Vector2.Lerp(from, to, Mathx.SmoothLerp(0f, 1f, Mathx.Clamp01(t / 0.75f)));
    }

    /// <summary>A point of the workbench in canvas units, or null while the workbench camera is off or behind it.</summary>
    private static Vector2? ToCanvas(GameManager m, Vector3 world)
    {
        var camera = m.gameCamera.GetComponent<Camera>();
        if (camera == null || !camera.IsActiveAndEnabled || Screen.Width <= 0) return null;
        var s = camera.WorldToScreenPoint(world);
        if (s.Z <= 0f) return null;
        var size = RectTransform.ReferenceSize;
        return new Vector2(s.X / Screen.Width * size.X, s.Y / Screen.Height * size.Y);
    }

    private static Vector2 Offset(TutorialGesture gesture, float t)
    {
        float ease = Mathx.SmoothLerp(0f, 1f, Mathx.Clamp01(t / 0.8f));
        return gesture switch
        {
            TutorialGesture.Steer => new Vector2(MathF.Sin(t * MathF.Tau) * 160f, MathF.Sin(t * MathF.Tau * 2f) * 60f),
            TutorialGesture.DragLeft => new Vector2(Mathx.Lerp(140f, -260f, ease), 0f),
            TutorialGesture.DragDown => new Vector2(0f, Mathx.Lerp(260f, -200f, ease)),
            TutorialGesture.CircleClockwise => new Vector2(MathF.Sin(t * MathF.Tau), MathF.Cos(t * MathF.Tau)) * 170f,
            TutorialGesture.CircleCounterclockwise => new Vector2(-MathF.Sin(t * MathF.Tau), MathF.Cos(t * MathF.Tau)) * 170f,
            TutorialGesture.Rub => new Vector2(MathF.Sin(t * MathF.Tau * 3f) * 150f, 0f),
            _ => Vector2.Zero,
        };
    }

    private void ShowRipple(TutorialGesture gesture, float t)
    {
        if (ripple == null) return;
        var ring = ripple.GameObject;
        bool pressing = gesture is TutorialGesture.Tap or TutorialGesture.Hold;
        if (ring.ActiveSelf != pressing) ring.SetActive(pressing);
        if (!pressing) return;
        // A tap: a ring from each of the loop's two taps; a hold: a ring that grows while the finger is down.
        float k = gesture == TutorialGesture.Tap ? (t % 0.5f) / 0.5f : Mathx.Clamp01((t - 0.15f) / 0.6f);
        float alpha = gesture == TutorialGesture.Tap ? 1f - k : (t < 0.15f ? 0f : 1f);
        float scale = 0.5f + 0.8f * k;
        ring.Transform.LocalScale = new Vector3(scale, scale, 1f);
        ripple.Color = Color.White.WithAlpha(0.85f * alpha);
    }

    private static float PressScale(TutorialGesture gesture, float t) =>
        gesture == TutorialGesture.Tap ? (t % 0.5f < 0.15f ? 0.8f : 1f) : (t < 0.15f ? 1f : 0.82f);
}
