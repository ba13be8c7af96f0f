/*
 * Answers closest-point, overlap and ray questions with pure arithmetic: there is no stored state,
 * so calls need no order. The box tests project onto the box's own axes, turning an oriented box
 * into three independent intervals. The sphere-box overlap builds on the box's closest point, and
 * the box ray narrows one entry-exit interval through three slab calls. Overlaps compare squared
 * distances, so they need no square root.
 */
using System.Numerics;

namespace Dashling.Engine;

/// <summary>An oriented box in world space: centre, three unit axes and the half size along each.</summary>
internal struct Obb
{
    /// <summary>
    /// Dot products with the axes are read directly as distances, so A0, A1 and A2 must be unit
    /// length and mutually perpendicular, and H non-negative. Nothing here checks this.
    /// </summary>
    public Vector3 C, A0, A1, A2, H;

    /// <summary>
    /// Gives the cube enclosing the sphere, not the sphere itself: with r = 1 its corners lie about
    /// 1.73 from the centre.
    /// </summary>
    public static Obb Sphere(Vector3 c, float r) =>
        new() { C = c, A0 = Vector3.UnitX, A1 = Vector3.UnitY, A2 = Vector3.UnitZ, H = new Vector3(r) };
}

/// <summary>Shape tests on world-space boxes and spheres. Touching counts as overlapping.</summary>
internal static class Geometry
{
    const float AxisEpsilon = 1e-6f;

    public static Vector3 ClosestPointObb(Vector3 p, in Obb b)
    {
        var d = p - b.C;
        float x = Vector3.Dot(d, b.A0), y = Vector3.Dot(d, b.A1), z = Vector3.Dot(d, b.A2);
        // Returning p itself, not a point rebuilt from the axes, keeps rounding out, so an inside
        // point is at distance exactly 0 and SphereObb accepts it even with r = 0.
        if (MathF.Abs(x) <= b.H.X && MathF.Abs(y) <= b.H.Y && MathF.Abs(z) <= b.H.Z) return p;
        x = Math.Clamp(x, -b.H.X, b.H.X);
        y = Math.Clamp(y, -b.H.Y, b.H.Y);
        z = Math.Clamp(z, -b.H.Z, b.H.Z);
        return b.C + b.A0 * x + b.A1 * y + b.A2 * z;
    }

    public static Vector3 ClosestPointSphere(Vector3 p, Vector3 c, float r)
    {
        var d = p - c;
        float len2 = d.LengthSquared();
        // Also guards the division below: past this line len2 is greater than r * r, so it cannot
        // be zero.
        if (len2 <= r * r) return p;
        return c + d * (r / MathF.Sqrt(len2));
    }

    public static bool SphereObb(Vector3 c, float r, in Obb b) =>
        Vector3.DistanceSquared(ClosestPointObb(c, b), c) <= r * r;

    public static bool SphereSphere(Vector3 c1, float r1, Vector3 c2, float r2)
    {
        float r = r1 + r2;
        return Vector3.DistanceSquared(c1, c2) <= r * r;
    }

    /// <summary>Separating-axis test of two oriented boxes (face axes of both, then the nine edge cross products).</summary>
    public static bool ObbObb(in Obb a, in Obb b)
    {
        float a0 = a.H.X, a1 = a.H.Y, a2 = a.H.Z, b0 = b.H.X, b1 = b.H.Y, b2 = b.H.Z;
        // rotation of b in a's frame
        float r00 = Vector3.Dot(a.A0, b.A0), r01 = Vector3.Dot(a.A0, b.A1), r02 = Vector3.Dot(a.A0, b.A2);
        float r10 = Vector3.Dot(a.A1, b.A0), r11 = Vector3.Dot(a.A1, b.A1), r12 = Vector3.Dot(a.A1, b.A2);
        float r20 = Vector3.Dot(a.A2, b.A0), r21 = Vector3.Dot(a.A2, b.A1), r22 = Vector3.Dot(a.A2, b.A2);
        var d = b.C - a.C;
        // The centre offset in a's frame. Each test below asks whether its projection on an axis
        // exceeds the summed projected half sizes; one such axis proves the boxes apart.
        float t0 = Vector3.Dot(d, a.A0), t1 = Vector3.Dot(d, a.A1), t2 = Vector3.Dot(d, a.A2);
        // the epsilon keeps near-parallel edges from producing a false separating axis
        float q00 = MathF.Abs(r00) + AxisEpsilon, q01 = MathF.Abs(r01) + AxisEpsilon, q02 = MathF.Abs(r02) + AxisEpsilon;
        float q10 = MathF.Abs(r10) + AxisEpsilon, q11 = MathF.Abs(r11) + AxisEpsilon, q12 = MathF.Abs(r12) + AxisEpsilon;
        float q20 = MathF.Abs(r20) + AxisEpsilon, q21 = MathF.Abs(r21) + AxisEpsilon, q22 = MathF.Abs(r22) + AxisEpsilon;

        // Strict comparison makes touching count as overlap. The epsilon widens this slightly: for
        // aligned boxes of half size 1 the limit is about 2.000003, not 2.
        if (MathF.Abs(t0) > a0 + b0 * q00 + b1 * q01 + b2 * q02) return false;
        if (MathF.Abs(t1) > a1 + b0 * q10 + b1 * q11 + b2 * q12) return false;
        if (MathF.Abs(t2) > a2 + b0 * q20 + b1 * q21 + b2 * q22) return false;

        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > a0 * q00 + a1 * q10 + a2 * q20 + b0) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > a0 * q01 + a1 * q11 + a2 * q21 + b1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > a0 * q02 + a1 * q12 + a2 * q22 + b2) return false;

        // Cross-product axes, starting with a.A0 × b.A0. They are not normalized, because both
        // sides of the comparison scale by the same length.
        if (MathF.Abs(t2 * r10 - t1 * r20) > a1 * q20 + a2 * q10 + b1 * q02 + b2 * q01) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > a1 * q21 + a2 * q11 + b0 * q02 + b2 * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > a1 * q22 + a2 * q12 + b0 * q01 + b1 * q00) return false;

        if (MathF.Abs(t0 * r20 - t2 * r00) > a0 * q20 + a2 * q00 + b1 * q12 + b2 * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > a0 * q21 + a2 * q01 + b0 * q12 + b2 * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > a0 * q22 + a2 * q02 + b0 * q11 + b1 * q10) return false;

        if (MathF.Abs(t1 * r00 - t0 * r10) > a0 * q10 + a1 * q00 + b1 * q22 + b2 * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > a0 * q11 + a1 * q01 + b0 * q22 + b2 * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > a0 * q12 + a1 * q02 + b0 * q21 + b1 * q20) return false;
        return true;
    }

    /// <summary>
    /// Ray (unit <paramref name="dir"/>) against an oriented box. A ray that starts inside the box does not hit it;
    /// one that starts on its surface heading in hits at distance 0.
    /// </summary>
    public static bool RayObb(Vector3 origin, Vector3 dir, float maxDistance, in Obb b, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var d = origin - b.C;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        if (!Slab(Vector3.Dot(d, b.A0), Vector3.Dot(dir, b.A0), b.H.X, b.A0, ref tEnter, ref tExit, ref normal)) return false;
        if (!Slab(Vector3.Dot(d, b.A1), Vector3.Dot(dir, b.A1), b.H.Y, b.A1, ref tEnter, ref tExit, ref normal)) return false;
        if (!Slab(Vector3.Dot(d, b.A2), Vector3.Dot(dir, b.A2), b.H.Z, b.A2, ref tEnter, ref tExit, ref normal)) return false;
        // A negative entry means the ray started inside or is leaving the surface. On false,
        // normal may already hold a face from Slab, so use it only after true.
        if (tEnter < 0f || tEnter > maxDistance) return false;
        distance = tEnter;
        return true;
    }

    /// <summary>
    /// Intersects the running interval with the ray's stretch between two opposite faces. With e =
    /// -5, f = 1, h = 1 it enters at 4, leaves at 6, and the normal is -axis.
    /// </summary>
    static bool Slab(float e, float f, float h, Vector3 axis, ref float tEnter, ref float tExit, ref Vector3 normal)
    {
        // A ray parallel to the faces never crosses them: it passes if it lies between them,
        // leaving the interval unchanged and avoiding a division by nearly zero.
        if (MathF.Abs(f) < 1e-12f) return e >= -h && e <= h;
        float inv = 1f / f;
        float tNear, tFar;
        Vector3 n;
        if (f > 0f) { tNear = (-h - e) * inv; tFar = (h - e) * inv; n = -axis; }
        else { tNear = (h - e) * inv; tFar = (-h - e) * inv; n = axis; }
        // The latest entry is the real one, so its face supplies the normal; on a tie at an edge
        // the earlier axis keeps it.
        if (tNear > tEnter) { tEnter = tNear; normal = n; }
        if (tFar < tExit) tExit = tFar;
        return tEnter <= tExit && tExit >= 0f;
    }

    /// <summary>Ray (unit <paramref name="dir"/>) against a sphere; a ray starting inside does not hit it.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 dir, float maxDistance, Vector3 c, float r, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = origin - c;
        float b = Vector3.Dot(m, dir);
        float cc = m.LengthSquared() - r * r;
        if (cc < 0f) return false;
        // The origin is not inside here, so a direction pointing away from the centre can't reach
        // the sphere.
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // Takes the nearer root; Max absorbs rounding below zero at the surface. From 5 away with
        // r = 1: b = -5, cc = 24, disc = 1, t = 4.
        float t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t > maxDistance) return false;
        distance = t;
        var p = origin + dir * t;
        // A zero radius has no outward direction and would divide by zero, so the normal faces
        // back along the ray.
        normal = r > 0f ? (p - c) / r : -dir;
        return true;
    }
}
