/*
 * Decides by geometry how spheres, boxes, capsules and planes in world space touch, overlap or
 * meet a ray. SphereContact yields a normal and signed separation, and the overlap tests reuse its
 * sign when a sphere takes part. Overlaps is the general entry: it rejects distant pairs by
 * bounding balls, then reorders the pair so that each combination needs one routine, handing box
 * pairs and plane-box pairs to OverlapsBox. Ray stands apart and solves each kind directly.
 * Nothing is kept between calls, so results depend only on the arguments, whose rotations must be
 * unit quaternions and plane normals unit vectors.
 */
using System.Numerics;

namespace Tarvelock.Engine.Physics;

/// <summary>Contact, overlap and ray tests between world shapes.</summary>
internal static class ShapeTests
{
    /// <summary>
    /// Separation of a sphere from another shape (negative when they overlap) and the normal from
    /// the other shape towards the sphere. False when the other shape cannot touch a sphere.
    /// </summary>
    public static bool SphereContact(in WorldShape sphere, in WorldShape other, out Vector3 normal, out float separation)
    {
        var c = sphere.Center;
        switch (other.Kind)
        {
            case ShapeKind.Sphere:
            {
                var d = c - other.Center;
                float dist = d.Length();
                // Coinciding centres give no direction, and dividing by a zero length would
                // produce NaN, so straight up is used instead.
                normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
                separation = dist - sphere.Radius - other.Radius;
                return true;
            }
            case ShapeKind.Plane:
                normal = other.Normal;
                // Signed height of the centre above the plane, less the radius. It keeps falling
                // below the plane, so a deeply sunk sphere still reports contact: height -2 with
                // radius 0.5 gives -2.5.
                separation = Vector3.Dot(c - other.Center, other.Normal) - sphere.Radius;
                return true;
            case ShapeKind.Capsule:
            {
                Segment(other, out var a, out var b);
                // A capsule acts as a sphere of its radius centred at the nearest point of its
                // inner segment, so the rest matches the sphere case.
                var d = c - ClosestOnSegment(a, b, c);
                float dist = d.Length();
                normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
                separation = dist - sphere.Radius - other.Radius;
                return true;
            }
            case ShapeKind.Box:
            {
                // The conjugate equals the inverse only for a unit quaternion. In the box's own
                // frame its faces line up with the axes, so clamping the centre to the half
                // extents gives the nearest point of the box.
                var inv = Quaternion.Conjugate(other.Rotation);
                var local = Vector3.Transform(c - other.Center, inv);
                var h = other.HalfExtents;
                var clamped = Vector3.Clamp(local, -h, h);
                var d = local - clamped;
                float dist = d.Length();
                Vector3 nLocal;
                // Outside, the offset from the clamped point is the normal: half extents of 1, a
                // local centre (3, 0, 0) and radius 0.5 give distance 2 and separation 1.5. Inside
                // or on the surface clamping changes nothing, so the offset is zero and a face
                // must be chosen.
                if (dist > 1e-6f)
                {
                    nLocal = d / dist;
                    separation = dist - sphere.Radius;
                }
                else
                {
                    // The centre is inside: leave through the nearest face.
                    float dx = h.X - MathF.Abs(local.X), dy = h.Y - MathF.Abs(local.Y), dz = h.Z - MathF.Abs(local.Z);
                    // dx, dy and dz are the depths below the nearest face on each axis. Ties go to
                    // Y, then X. With half extents of 1 and a local centre (0.2, 0.9, 0), dy is
                    // 0.1, so the normal is +Y and the separation is -0.1 minus the radius.
                    if (dy <= dx && dy <= dz) { nLocal = new Vector3(0, local.Y >= 0 ? 1 : -1, 0); separation = -dy - sphere.Radius; }
                    else if (dx <= dz) { nLocal = new Vector3(local.X >= 0 ? 1 : -1, 0, 0); separation = -dx - sphere.Radius; }
                    else { nLocal = new Vector3(0, 0, local.Z >= 0 ? 1 : -1); separation = -dz - sphere.Radius; }
                }
                normal = Vector3.Transform(nLocal, other.Rotation);
                return true;
            }
            default:
                normal = Vector3.UnitY;
                separation = float.MaxValue;
                return false;
        }
    }

    public static bool OverlapsSphere(in WorldShape s, Vector3 center, float radius)
    {
        var probe = new WorldShape { Kind = ShapeKind.Sphere, Center = center, Radius = radius };
        return Overlaps(s, probe);
    }

    /// <summary>
    /// The second shape must be a box, as its kind is not checked. Capsules go back through
    /// Overlaps, which handles them itself and so does not return here.
    /// </summary>
    public static bool OverlapsBox(in WorldShape s, in WorldShape box)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return SphereContact(s, box, out _, out float sep) && sep < 0f;
            case ShapeKind.Plane:
            {
                // The box reaches this far from its centre along the normal, so it meets the solid
                // side once its centre is lower than that.
                float reach = ProjectedRadius(box, s.Normal);
                return Vector3.Dot(box.Center - s.Center, s.Normal) - reach < 0f;
            }
            case ShapeKind.Box:
                return BoxesOverlap(s, box);
            case ShapeKind.Capsule:
                return Overlaps(s, box);
            default:
                return false;
        }
    }

    /// <summary>Whether two shapes overlap (touching is not overlapping); two planes never do.</summary>
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        // Broad phase: shapes whose bounding balls are apart cannot overlap.
        if (a.Kind != ShapeKind.Plane && b.Kind != ShapeKind.Plane)
        {
            // Planes skip this check because they have no finite bounding ball and their Center is
            // just one point on them. Squared distances avoid a square root.
            float reach = BoundingRadius(a) + BoundingRadius(b);
            if (Vector3.DistanceSquared(a.Center, b.Center) >= reach * reach) return false;
        }
        // Swapping only when the other shape is not a capsule keeps the recursion to one step; the
        // sphere swap below follows the same rule.
        if (b.Kind == ShapeKind.Capsule && a.Kind != ShapeKind.Capsule) return Overlaps(b, a);
        if (a.Kind == ShapeKind.Capsule)
        {
            Segment(a, out var p, out var q);
            switch (b.Kind)
            {
                case ShapeKind.Sphere:
                    return Vector3.Distance(ClosestOnSegment(p, q, b.Center), b.Center) < a.Radius + b.Radius;
                case ShapeKind.Capsule:
                {
                    Segment(b, out var r, out var s);
                    return SegmentDistance(p, q, r, s) < a.Radius + b.Radius;
                }
                case ShapeKind.Plane:
                    // Height along a segment changes linearly, so the lower end decides.
                    return MathF.Min(Vector3.Dot(p - b.Center, b.Normal), Vector3.Dot(q - b.Center, b.Normal)) < a.Radius;
                case ShapeKind.Box:
                    return SegmentBoxDistance(p, q, b) < a.Radius;
                default:
                    return false;
            }
        }
        if (b.Kind == ShapeKind.Sphere && a.Kind != ShapeKind.Sphere) return Overlaps(b, a);
        if (a.Kind == ShapeKind.Sphere) return SphereContact(a, b, out _, out float sep) && sep < 0f;
        if (a.Kind == ShapeKind.Plane && b.Kind == ShapeKind.Plane) return false;
        // Only boxes and planes remain here, and not two planes. A plane must go first, since
        // OverlapsBox needs its second argument to be a box.
        return a.Kind == ShapeKind.Plane ? OverlapsBox(a, b) : OverlapsBox(b, a);
    }

    /// <summary>
    /// Radius of a ball around Center that holds the whole shape. For a capsule HalfExtents.Y is
    /// half the inner segment, without the caps: 1 with radius 0.5 gives 1.5.
    /// </summary>
    private static float BoundingRadius(in WorldShape s) => s.Kind switch
    {
        ShapeKind.Sphere => s.Radius,
        ShapeKind.Box => s.HalfExtents.Length(),
        ShapeKind.Capsule => s.Radius + s.HalfExtents.Y,
        _ => float.PositiveInfinity,
    };

    /// <summary>The two ends of a capsule's inner segment.</summary>
    private static void Segment(in WorldShape capsule, out Vector3 a, out Vector3 b)
    {
        // The capsule's length runs along its local Y axis.
        var axis = Vector3.Transform(new Vector3(0f, capsule.HalfExtents.Y, 0f), capsule.Rotation);
        a = capsule.Center - axis;
        b = capsule.Center + axis;
    }

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 point)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        // A segment of almost no length counts as a point, which avoids dividing by zero.
        if (len < 1e-12f) return a;
        return a + ab * System.Math.Clamp(Vector3.Dot(point - a, ab) / len, 0f, 1f);
    }

    /// <summary>The shortest distance between segments pq and rs.</summary>
    private static float SegmentDistance(Vector3 p, Vector3 q, Vector3 r, Vector3 s)
    {
        var d1 = q - p;
        var d2 = s - r;
        var w = p - r;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, w);
        float t1, t2;
        if (a < 1e-12f && e < 1e-12f) return w.Length();
        // Here pq is a point, so only the nearest position along rs is sought.
        if (a < 1e-12f) { t1 = 0f; t2 = System.Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, w);
            if (e < 1e-12f) { t2 = 0f; t1 = System.Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments make denom zero and have no unique closest pair, so the search
                // starts from p and the clamping below corrects it.
                t1 = denom > 1e-12f ? System.Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t2 = (b * t1 + f) / e;
                // Once t2 is clamped to an end of rs, t1 must be found again for that end. For pq
                // from (0,0,0) to (2,0,0) and rs from (3,1,0) to (5,1,0), t1 starts at 0, t2 comes
                // out as -1.5 and becomes 0, and t1 becomes 1, giving a distance of √2.
                if (t2 < 0f) { t2 = 0f; t1 = System.Math.Clamp(-c / a, 0f, 1f); }
                else if (t2 > 1f) { t2 = 1f; t1 = System.Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.Distance(p + d1 * t1, r + d2 * t2);
    }

    /// <summary>
    /// Signed distance: positive outside, zero on the surface, negative inside. The negative part
    /// lets a capsule of radius zero pass the strict comparison in Overlaps when its segment runs
    /// through the box.
    /// </summary>
    private static float PointBoxDistance(Vector3 point, in WorldShape box)
    {
        var local = Vector3.Transform(point - box.Center, Quaternion.Conjugate(box.Rotation));
        var h = box.HalfExtents;
        var outside = Vector3.Max(Vector3.Abs(local) - h, Vector3.Zero);
        float o = outside.Length();
        if (o > 0f) return o;
        var inside = Vector3.Abs(local) - h;
        // The largest component belongs to the nearest face: local (0.5, 0, 0) with half extents
        // of 1 gives -0.5.
        return MathF.Max(inside.X, MathF.Max(inside.Y, inside.Z)); // negative: how deep inside
    }

    /// <summary>
    /// The distance from segment pq to a box (negative inside). The distance from a point moving
    /// along a line to a convex body is convex in the line's parameter, so a ternary search finds it.
    /// </summary>
    private static float SegmentBoxDistance(Vector3 p, Vector3 q, in WorldShape box)
    {
        float lo = 0f, hi = 1f;
        // Each round keeps two thirds of the interval, so 28 rounds narrow it to about 0.00001 of
        // the segment.
        for (int i = 0; i < 28; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (PointBoxDistance(Vector3.Lerp(p, q, m1), box) <= PointBoxDistance(Vector3.Lerp(p, q, m2), box)) hi = m2;
            else lo = m1;
        }
        float best = PointBoxDistance(Vector3.Lerp(p, q, 0.5f * (lo + hi)), box);
        // The search only approaches the ends of the segment, so both are measured exactly as
        // well.
        return MathF.Min(best, MathF.Min(PointBoxDistance(p, box), PointBoxDistance(q, box)));
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis. A box with half extents of 1 turned 45
    /// degrees about Z reaches about 1.414 along Y.
    /// </summary>
    private static float ProjectedRadius(in WorldShape box, Vector3 axis)
    {
        var h = box.HalfExtents;
        return MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitX, box.Rotation), axis)) * h.X
             + MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitY, box.Rotation), axis)) * h.Y
             + MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, box.Rotation), axis)) * h.Z;
    }

    /// <summary>Separating-axis test of two oriented boxes: the 3 + 3 face axes and the 9 edge cross products.</summary>
    private static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = Vector3.Transform(Vector3.UnitX, a.Rotation);
        axes[1] = Vector3.Transform(Vector3.UnitY, a.Rotation);
        axes[2] = Vector3.Transform(Vector3.UnitZ, a.Rotation);
        axes[3] = Vector3.Transform(Vector3.UnitX, b.Rotation);
        axes[4] = Vector3.Transform(Vector3.UnitY, b.Rotation);
        axes[5] = Vector3.Transform(Vector3.UnitZ, b.Rotation);
        int n = 6;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 3; j < 6; j++)
            {
                var c = Vector3.Cross(axes[i], axes[j]);
                // Parallel edges give a cross product near zero, which cannot be normalised and
                // adds nothing to the face axes. Two aligned boxes skip three of the nine, leaving
                // n at 12.
                if (c.LengthSquared() > 1e-8f) axes[n++] = Vector3.Normalize(c);
            }
        }
        var d = b.Center - a.Center;
        for (int i = 0; i < n; i++)
        {
            // One axis on which the shadows do not overlap proves the boxes apart. Equality counts
            // as apart: half extents of 1 with centres 2 apart along X only touch.
            if (MathF.Abs(Vector3.Dot(d, axes[i])) >= ProjectedRadius(a, axes[i]) + ProjectedRadius(b, axes[i])) return false;
        }
        return true;
    }

    /// <summary>The first point along a ray where it enters the shape; a ray starting inside a shape does not hit it.</summary>
    public static bool Ray(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // The outputs mean something only when the result is true; a sphere or plane beyond
        // maxDistance still writes its distance before returning false.
        distance = 0f;
        normal = Vector3.UnitY;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                var m = origin - s.Center;
                float b = Vector3.Dot(m, dir);
                // Solves t² + 2bt + c = 0, which holds only for a dir of unit length. A centre 5
                // ahead with radius 1 gives b = -5, c = 24, disc = 1 and distance 4.
                float c = m.LengthSquared() - s.Radius * s.Radius;
                // Rejects an origin inside or on the sphere, and a ray heading away from the
                // centre.
                if (c <= 0f || b > 0f) return false;
                float disc = b * b - c;
                if (disc < 0f) return false;
                distance = -b - MathF.Sqrt(disc);
                normal = Vector3.Normalize(origin + dir * distance - s.Center);
                return distance <= maxDistance;
            }
            case ShapeKind.Plane:
            {
                float height = Vector3.Dot(origin - s.Center, s.Normal);
                float denom = Vector3.Dot(dir, s.Normal);
                // Rejects an origin below the surface and a ray running parallel to it or away
                // from it, which also keeps the division clear of zero.
                if (height < 0f || denom >= 0f) return false;
                distance = -height / denom;
                normal = s.Normal;
                return distance <= maxDistance;
            }
            case ShapeKind.Box:
            {
                var inv = Quaternion.Conjugate(s.Rotation);
                var o = Vector3.Transform(origin - s.Center, inv);
                var d = Vector3.Transform(dir, inv);
                var h = s.HalfExtents;
                // The ray is inside the box while it is between both faces of all three axes: tMin
                // gathers the latest entry, tMax the earliest exit.
                float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
                int axis = -1;
                float sign = 1f;
                for (int i = 0; i < 3; i++)
                {
                    float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
                    float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
                    float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
                    if (MathF.Abs(di) < 1e-9f)
                    {
                        // Parallel to this pair of faces, the ray either misses entirely or is not
                        // limited by them.
                        if (oi < -hi || oi > hi) return false;
                        continue;
                    }
                    float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
                    float enterSign = -1f;
                    // Moving along +axis the ray enters at the -h face, so the normal is negative;
                    // moving the other way swaps both. From -5 with direction 1 and half extent 1,
                    // entry is at 4, exit at 6 and the sign is -1.
                    if (t1 > t2) { (t1, t2) = (t2, t1); enterSign = 1f; }
                    if (t1 > tMin) { tMin = t1; axis = i; sign = enterSign; }
                    tMax = MathF.Min(tMax, t2);
                    if (tMin > tMax) return false;
                }
                // axis stays -1 for a zero direction. A negative tMin means the box was entered
                // behind the origin, so the ray starts inside it or has passed it.
                if (axis < 0 || tMin < 0f || tMin > maxDistance) return false;
                distance = tMin;
                var nLocal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
                normal = Vector3.Transform(nLocal, s.Rotation);
                return true;
            }
            default:
                return false;
        }
    }
}
