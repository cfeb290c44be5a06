namespace Tarvelock.Engine.Math;

/// <summary>
/// One key of a <see cref="Curve"/>: a value at a time and the slopes (value per second) on which
/// the curve arrives and leaves. An infinite out-tangent holds the value until the next key.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
