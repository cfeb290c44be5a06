using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Math;

namespace Tarvelock.Games.Stations;

/// <summary>
/// The air pump. While active it turns the finger into a pumping rate (<see cref="pumpOffset"/>)
/// in one of three ways, and moves its moving part: a button that sinks, a handle that slides, a
/// wheel that turns.
/// </summary>
public sealed class Pump : Component
{
    /// <summary>How the pump is worked.</summary>
    public enum PumpType
    {
        /// <summary>Press and hold anywhere; a button sinks while held.</summary>
        PressAndHold = 0,
        /// <summary>Drag downwards; a handle slides down.</summary>
        Slide = 1,
        /// <summary>Circle clockwise around the point first touched; a wheel turns.</summary>
        Valve = 2,
    }

    public static Pump? instance { get => HostLocal<Pump>.Value; set => HostLocal<Pump>.Value = value; }

    public bool isActive;
    public float pumpOffset;
    public Transform buttonTran = null!;
    public PumpType pumpType;
    public Vector3 buttonStartPos;
    public Vector3 buttonTargetPos;
    public Vector3 lastMousePos;
    public Vector3 startMousePos;
    public bool balloonPumped;

    /// <summary>The moving part of each pump type, indexed by <see cref="PumpType"/>; the one in use is shown.</summary>
    public GameObject?[] typeParts = [];

    /// <summary>Fixed pieces that belong to one pump type (the slide's tube), indexed like <see cref="typeParts"/>.</summary>
    public GameObject?[] typeDecor = [];

    protected override void Awake()
    {
        instance = this;
        isActive = false;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Sets the way the pump is worked before it first runs, and shows that type's moving part
    /// (the level's toy decides it).
    /// </summary>
    public void SetPumpType(PumpType type)
    {
        pumpType = type;
        for (int i = 0; i < typeParts.Length; i++)
        {
            var part = typeParts[i];
            if (part == null) continue;
            part.SetActive(i == (int)type);
            if (i == (int)type) buttonTran = part.Transform;
        }
        for (int i = 0; i < typeDecor.Length; i++) typeDecor[i]?.SetActive(i == (int)type);
    }

    protected override void Start()
    {
        buttonStartPos = buttonTran.LocalPosition;
        buttonTargetPos = pumpType switch
        {
            PumpType.PressAndHold => buttonStartPos with { Z = 0.07f },
            PumpType.Slide => buttonStartPos with { Y = -0.6f },
            _ => buttonStartPos,
        };
    }

    public void OnBalloonPumped() => balloonPumped = true;

    protected override void Update()
    {
        float a = 0f;
        float w = 0f;
        var pointer = new Vector3(Pointer.Position, 0f);
        if (!isActive) pumpOffset = 0f;
        else
        {
            switch (pumpType)
            {
                case PumpType.PressAndHold:
                    pumpOffset = Pointer.Held ? 0.4f : 0f;
                    break;
                case PumpType.Slide:
                    if (Pointer.PressedThisFrame) lastMousePos = pointer;
                    if (Pointer.Held)
                    {
                        a = (lastMousePos.Y - pointer.Y) / Screen.Height;
                        pumpOffset = MathF.Max(a * 12f, 0f);
                        lastMousePos = pointer;
                    }
                    else pumpOffset = 0f;
                    break;
                case PumpType.Valve:
                    if (Pointer.PressedThisFrame)
                    {
                        lastMousePos = pointer;
                        startMousePos = pointer;
                    }
                    if (Pointer.Held)
                    {
                        if (lastMousePos != startMousePos && pointer != startMousePos)
                        {
                            w = ScreenSignedAngle(pointer - startMousePos, lastMousePos - startMousePos);
                            pumpOffset = MathF.Max(w * 0.05f, 0f);
                        }
                        lastMousePos = pointer;
                    }
                    else pumpOffset = 0f;
                    break;
            }
        }

        float dt = Time.DeltaTime;
        switch (pumpType)
        {
            case PumpType.PressAndHold:
                buttonTran.LocalPosition = Mathx.MoveTowards(buttonTran.LocalPosition,
                    isActive && Pointer.Held ? buttonTargetPos : buttonStartPos, 4f * dt);
                break;
            case PumpType.Slide:
                buttonTran.LocalPosition = Mathx.MoveTowards(buttonTran.LocalPosition,
                    a > 0f ? buttonTargetPos : buttonStartPos, MathF.Abs(a) * 40f * dt);
                break;
            case PumpType.Valve:
                if (w != 0f) buttonTran.Rotate(new Vector3(0f, 0f, w));
                break;
        }
    }

    /// <summary>
    /// The signed angle from <paramref name="u"/> to <paramref name="v"/> in the screen plane: the
    /// unsigned angle, positive when u.x·v.y − u.y·v.x ≥ 0. Clockwise finger motion is positive.
    /// </summary>
    public static float ScreenSignedAngle(Vector3 u, Vector3 v)
    {
        u.Z = 0f;
        v.Z = 0f;
        float angle = Mathx.Angle(u, v);
        return u.X * v.Y - u.Y * v.X >= 0f ? angle : -angle;
    }
}
