using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.Rendering;

/// <summary>
/// A perspective view from its transform, looking along the transform's +z with its +y up
/// (left-handed). Screen points are pixels of the current screen with the origin at the bottom-left.
/// <para>
/// Matrices use the row-vector convention of System.Numerics (<c>v' = v × M</c>):
/// <see cref="ViewMatrix"/> takes world points to view space (x right, y up, z = distance ahead);
/// <see cref="ProjectionMatrix"/> takes view space to clip space, where after dividing by w,
/// x and y run from −1 to 1 (y up) and z from 0 at the near plane to 1 at the far plane.
/// </para>
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clipping plane.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Distance of the far clipping plane.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>The colour the view is cleared to before drawing.</summary>
    public Color ClearColor { get; set; } = new(0.45f, 0.62f, 0.8f);

    /// <summary>Clear to <see cref="ClearColor"/> before drawing (false draws over what is there).</summary>
    public bool ClearsBackground { get; set; } = true;

    /// <summary>Marks the main camera; <see cref="Main"/> prefers a marked one.</summary>
    public bool IsMain { get; set; }

    /// <summary>Drawing order when several cameras are on: lower first.</summary>
    public int Depth { get; set; }

    /// <summary>Width over height of the view; the current screen's unless set.</summary>
    public float? AspectOverride { get; set; }

    /// <summary>The screen's width over height (or <see cref="AspectOverride"/>).</summary>
    public float Aspect => AspectOverride ?? (float)PixelWidth / PixelHeight;

    /// <summary>
    /// The main camera of the current host: the first enabled one marked <see cref="IsMain"/>, else the
    /// first enabled one; null when none is on.
    /// </summary>
    public static Camera? Main => GameHost.HasCurrent ? GameHost.Current.GetSystem<RenderWorld>().MainCamera : null;

    /// <summary>The camera's position in the world.</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>World to view space (scale of the transform ignored).</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>View to clip space (left-handed perspective, depth 0 to 1).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float near = MathF.Max(1e-4f, NearClip);
            float far = MathF.Max(near + 1e-3f, FarClip);
            float ys = 1f / MathF.Tan(Fov * 0.5f);
            float xs = ys / Aspect;
            float q = far / (far - near);
            return new Matrix4x4(
                xs, 0, 0, 0,
                0, ys, 0, 0,
                0, 0, q, 1,
                0, 0, -near * q, 0);
        }
    }

    /// <summary><see cref="ViewMatrix"/> × <see cref="ProjectionMatrix"/>.</summary>
    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>The view volume, for culling.</summary>
    public Frustum Frustum => new(ViewProjectionMatrix);

    /// <summary>
    /// Screen pixels (origin bottom-left) of a world point; z = its distance ahead of the camera along
    /// the view axis (negative behind it, where x and y are mirrored and mean nothing).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>As <see cref="WorldToScreenPoint"/>, with x and y as fractions of the screen (0 to 1).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        float z = view.Z;
        float w = MathF.Abs(z) < 1e-6f ? (z < 0f ? -1e-6f : 1e-6f) : z;
        float ys = 1f / MathF.Tan(Fov * 0.5f);
        float xs = ys / Aspect;
        return new Vector3((view.X * xs / w + 1f) * 0.5f, (view.Y * ys / w + 1f) * 0.5f, z);
    }

    /// <summary>The world point at screen pixel (x, y) and <paramref name="screen"/>.Z units ahead.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        Transform.Position + Vector3.Transform(ViewDirection(screen.X, screen.Y) * screen.Z, Transform.Rotation);

    /// <summary>The ray from the near plane through screen pixel <paramref name="screen"/> (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var dir = Vector3.Transform(ViewDirection(screen.X, screen.Y), Transform.Rotation);
        return new Ray(Transform.Position + dir * NearClip, Vector3.Normalize(dir));
    }

    /// <summary>As <see cref="ScreenPointToRay(Vector2)"/>; z is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>True when the world box is at least partly inside the view volume.</summary>
    public bool IsVisible(Bounds worldBounds) => Frustum.Intersects(worldBounds);

    /// <summary>Registers with the render world.</summary>
    protected internal override void OnEnable() => GameObject.Host.GetSystem<RenderWorld>().Add(this);

    /// <summary>Leaves the render world.</summary>
    protected internal override void OnDisable() => GameObject.Host.GetSystem<RenderWorld>().Remove(this);

    private float Fov => System.Math.Clamp(FieldOfView, 1f, 179f) * Rotations.Deg2Rad;

    private int PixelWidth => System.Math.Max(1, GameObject.Host.ScreenWidth);

    private int PixelHeight => System.Math.Max(1, GameObject.Host.ScreenHeight);

    /// <summary>The view-space direction through a pixel, scaled so that its z is 1.</summary>
    private Vector3 ViewDirection(float x, float y)
    {
        float t = MathF.Tan(Fov * 0.5f);
        float nx = x / PixelWidth * 2f - 1f;
        float ny = y / PixelHeight * 2f - 1f;
        return new Vector3(nx * t * Aspect, ny * t, 1f);
    }
}
