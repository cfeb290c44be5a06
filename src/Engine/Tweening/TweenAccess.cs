using System.Numerics;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.Tweening;

/// <summary>
/// Reads and writes a tween's value through the getter and setter it was started with, packed in
/// the 4-vector every tween holds. One instance per target type and value kind, made once, so a
/// start through a getter and a setter allocates nothing when the lambdas capture nothing.
/// </summary>
internal abstract class TweenAccess
{
    public abstract Vector4 Read(object target, Delegate getter);
    public abstract void Write(object target, Delegate setter, Vector4 value);
}

internal sealed class FloatAccess<T> : TweenAccess where T : class
{
    public static readonly FloatAccess<T> Instance = new();

    public override Vector4 Read(object target, Delegate getter)
    {
        var get = (Func<T, float>)getter;
        return new Vector4(get((T)target), 0f, 0f, 0f);
    }

    public override void Write(object target, Delegate setter, Vector4 value)
    {
        var set = (Action<T, float>)setter;
        set((T)target, value.X);
    }
}

internal sealed class Vector2Access<T> : TweenAccess where T : class
{
    public static readonly Vector2Access<T> Instance = new();

    public override Vector4 Read(object target, Delegate getter)
    {
        var v = ((Func<T, Vector2>)getter)((T)target);
        return new Vector4(v.X, v.Y, 0f, 0f);
    }

    public override void Write(object target, Delegate setter, Vector4 value)
    {
        var set = (Action<T, Vector2>)setter;
        set((T)target, new Vector2(value.X, value.Y));
    }
}

internal sealed class Vector3Access<T> : TweenAccess where T : class
{
    public static readonly Vector3Access<T> Instance = new();

    public override Vector4 Read(object target, Delegate getter)
    {
        var get = (Func<T, Vector3>)getter;
        return new Vector4(get((T)target), 0f);
    }

    public override void Write(object target, Delegate setter, Vector4 value)
    {
        var set = (Action<T, Vector3>)setter;
        set((T)target, new Vector3(value.X, value.Y, value.Z));
    }
}

internal sealed class ColorAccess<T> : TweenAccess where T : class
{
    public static readonly ColorAccess<T> Instance = new();

    public override Vector4 Read(object target, Delegate getter)
    {
        var c = ((Func<T, Color>)getter)((T)target);
        return new Vector4(c.R, c.G, c.B, c.A);
    }

    public override void Write(object target, Delegate setter, Vector4 value)
    {
        var set = (Action<T, Color>)setter;
        set((T)target, new Color(value.X, value.Y, value.Z, value.W));
    }
}
