using System.Numerics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Tarvelock.Engine.Tweening;

/// <summary>
/// How the tween phase writes a tween's value, settled when the tween is started (a rectangle's
/// anchored x and a plain transform's local x are different writes), so the phase neither tests
/// the target's type nor looks at the record to write. The writes before <see cref="Alpha"/>
/// change transforms only, engine code that starts or changes no tween; the phase relies on
/// that order. It also says which value the tween reads when it starts moving.
/// </summary>
internal enum TweenWrite : byte
{
    /// <summary>A delayed call: nothing is written.</summary>
    None,
    Anchored, AnchoredX, AnchoredY,
    RectLocalX, RectLocalY, RectLocalZ,
    Local, LocalX, LocalY, LocalZ,
    Position, Scale, LocalEulerAngles,
    Alpha, Color,

    /// <summary>The target is the value tween's <see cref="Action{T}"/> itself.</summary>
    Value,

    /// <summary>Through the record's getter and setter.</summary>
    Custom,
}

/// <summary>
/// What the tween phase reads of a tween every frame, in one array of values indexed by pool slot,
/// beside its <see cref="TweenSettings"/> and <see cref="TweenRecord"/>. Values of every kind are
/// held in a 4-vector (x; x, y, z; r, g, b, a). Times are game time; <see cref="PlaysPerSecond"/> is worked out once
/// when the tween starts moving, so the phase multiplies instead of dividing.
/// <para>
/// A start and the settings chained right after it write this slot only: until the tween starts
/// moving, the place of <see cref="LandsAfter"/> and <see cref="PlaysPerSecond"/>, which are worked
/// out only then, holds when it was started, its duration and its delay.
/// </para>
/// </summary>
internal struct TweenSlot
{
    /// <summary>Game time the first play starts at; for ever while the tween waits for the one before it.</summary>
    public double StartAt;

    /// <summary>Seconds after <see cref="StartAt"/> at which the tween lands, less the time tolerance; for ever when it loops without end. Set when it starts moving.</summary>
    public double LandsAfter;

    /// <summary>Set when the tween starts moving.</summary>
    public double PlaysPerSecond;

    /// <summary>Until the tween starts moving: the game time of the start call, from which its delay counts.</summary>
    [UnscopedRef]
    public ref double CreatedAt => ref LandsAfter;

    /// <summary>Until the tween starts moving: the length of one play in seconds, never negative.</summary>
    [UnscopedRef]
    public ref float Duration => ref Unsafe.As<double, float>(ref PlaysPerSecond);

    /// <summary>Until the tween starts moving: seconds from the start call (or from the landing of the tween it follows) to its start.</summary>
    [UnscopedRef]
    public ref float Delay => ref Unsafe.Add(ref Unsafe.As<double, float>(ref PlaysPerSecond), 1);

    /// <summary>Read when the tween starts moving (a value tween is given its own at the start).</summary>
    public Vector4 From;
    public Vector4 To;

    /// <summary>What <see cref="Write"/> writes to: a transform, a coloured thing, a value tween's action or a custom target; a delayed call's action.</summary>
    public object? Target;

    /// <summary>The completion callback, read when the tween lands.</summary>
    public Action? Complete;

    /// <summary>Moves on when the tween ends, so the handles of an ended tween reach it no more.</summary>
    public int Generation;
    public TweenState State;
    public TweenWrite Write;

    /// <summary>The easing curve's number (<see cref="Ease"/>), or <see cref="AuthoredCurve"/>.</summary>
    public byte Ease;

    public byte Flags;

    /// <summary><see cref="Ease"/> when the record's authored curve eases the tween.</summary>
    public const byte AuthoredCurve = byte.MaxValue;

    /// <summary>Odd plays run backwards.</summary>
    public const byte PingPong = 1;

    /// <summary>More than one play.</summary>
    public const byte Looping = 4;

    /// <summary>The tween also ends with a component, an object or an owner: the record's <see cref="TweenRecord.OthersGone"/> says when.</summary>
    public const byte WatchRecord = 2;

    /// <summary>The target is a transform, and the tween ends with its object.</summary>
    public const byte WatchTarget = 8;

    /// <summary>Waits for the tween before it in a sequence to complete; its start time is not known yet.</summary>
    public const byte Held = 16;

    /// <summary>The record holds a custom property's getter and setter or an authored curve.</summary>
    public const byte Recorded = 32;

    /// <summary>Another tween follows this one in a sequence: its settings name it.</summary>
    public const byte Followed = 64;

    /// <summary>What a tween filled beyond its slot: the pool puts the settings and the record back only when one is set.</summary>
    public const byte Filled = WatchRecord | Recorded | Followed | Looping | PingPong;
}
