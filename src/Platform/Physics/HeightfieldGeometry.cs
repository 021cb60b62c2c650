using System.Numerics;
using Islefall.Platform.Terrain;

namespace Islefall.Platform.Physics;

/// <summary>
/// Ray, sphere and sweep tests against a heightfield, walking only the cells a query touches. Every cell is two
/// triangles split along its (0,0)-(1,1) diagonal, the same split <see cref="Heightfield.HeightAt"/> uses. The
/// surface is one-sided: a query from below the ground does not meet it.
/// </summary>
internal static class HeightfieldGeometry
{
    /// <summary>The nearest hit of a ray (unit direction) within <paramref name="maxDistance"/>.</summary>
    public static bool RayCast(Heightfield f, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var ox = origin.X - f.Origin.X;
        var oz = origin.Z - f.Origin.Z;
        // Clip to the field's rectangle.
        var t0 = 0f;
        var t1 = maxDistance;
        if (!Clip(ox, dir.X, f.SizeX, ref t0, ref t1) || !Clip(oz, dir.Z, f.SizeZ, ref t0, ref t1)) return false;
        var cs = f.CellSize;
        var maxCellX = f.SamplesX - 2;
        var maxCellZ = f.SamplesZ - 2;
        var start = t0;
        var px = ox + dir.X * start;
        var pz = oz + dir.Z * start;
        var cx = Math.Clamp((int)MathF.Floor(px / cs), 0, maxCellX);
        var cz = Math.Clamp((int)MathF.Floor(pz / cs), 0, maxCellZ);
        var stepX = dir.X > 0 ? 1 : -1;
        var stepZ = dir.Z > 0 ? 1 : -1;
        var tDeltaX = dir.X != 0 ? MathF.Abs(cs / dir.X) : float.PositiveInfinity;
        var tDeltaZ = dir.Z != 0 ? MathF.Abs(cs / dir.Z) : float.PositiveInfinity;
        var tMaxX = dir.X != 0 ? start + ((cx + (dir.X > 0 ? 1 : 0)) * cs - px) / dir.X : float.PositiveInfinity;
        var tMaxZ = dir.Z != 0 ? start + ((cz + (dir.Z > 0 ? 1 : 0)) * cs - pz) / dir.Z : float.PositiveInfinity;
        var tEnter = start;
        for (var guard = 0; guard < f.SamplesX + f.SamplesZ + 4; guard++)
        {
            var tExit = MathF.Min(MathF.Min(tMaxX, tMaxZ), t1);
            // Skip cells the ray passes wholly above.
            var yEnter = origin.Y + dir.Y * tEnter;
            var yExit = origin.Y + dir.Y * tExit;
            var top = f.Origin.Y + MathF.Max(MathF.Max(f[cx, cz], f[cx + 1, cz]), MathF.Max(f[cx, cz + 1], f[cx + 1, cz + 1]));
            if (MathF.Min(yEnter, yExit) <= top && CellRay(f, cx, cz, origin, dir, out var t, out var n) && t >= 0f && t <= t1)
            {
                distance = t;
                normal = n;
                return true;
            }
            if (tExit >= t1) return false;
            tEnter = tExit;
            if (tMaxX < tMaxZ) { cx += stepX; tMaxX += tDeltaX; }
            else { cz += stepZ; tMaxZ += tDeltaZ; }
            if (cx < 0 || cz < 0 || cx > maxCellX || cz > maxCellZ) return false;
        }
        return false;
    }

    private static bool Clip(float o, float d, float size, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= 0f && o <= size;
        var a = (0f - o) / d;
        var b = (size - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    private static bool CellRay(Heightfield f, int x, int z, Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        Corners(f, x, z, out var a, out var b, out var c, out var e);
        t = float.PositiveInfinity;
        n = default;
        if (TriangleRay(o, d, a, c, b, out var ta) && ta < t) { t = ta; n = Vector3.Normalize(Vector3.Cross(c - a, b - a)); }
        if (TriangleRay(o, d, a, e, c, out var tb) && tb < t) { t = tb; n = Vector3.Normalize(Vector3.Cross(e - a, c - a)); }
        return float.IsFinite(t);
    }

    /// <summary>The four corners of cell (x, z): a = (x, z), b = (x+1, z), c = (x+1, z+1), e = (x, z+1).</summary>
    private static void Corners(Heightfield f, int x, int z, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 e)
    {
        a = f.SamplePosition(x, z);
        b = f.SamplePosition(x + 1, z);
        c = f.SamplePosition(x + 1, z + 1);
        e = f.SamplePosition(x, z + 1);
    }

    /// <summary>One-sided ray against a triangle whose front (up) side is cross(b - a, c - a).</summary>
    internal static bool TriangleRay(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        // det > 0 here means the ray runs against the front face.
        if (det < 1e-9f) return false;
        var inv = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < -1e-5f || u > 1f + 1e-5f) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < -1e-5f || u + v > 1f + 1e-5f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }

    /// <summary>
    /// The deepest contact of a sphere with the ground: the closest ground point, the push-out normal and the depth.
    /// A centre below the surface counts as deep inside, pushing up along the ground normal.
    /// </summary>
    public static bool SphereContact(Heightfield f, Vector3 center, float radius, out Vector3 point, out Vector3 normal, out float depth)
    {
        point = default;
        normal = Vector3.UnitY;
        depth = 0f;
        var lx = center.X - f.Origin.X;
        var lz = center.Z - f.Origin.Z;
        if (lx < -radius || lz < -radius || lx > f.SizeX + radius || lz > f.SizeZ + radius) return false;
        if (f.Covers(center.X, center.Z))
        {
            var h = f.HeightAt(center.X, center.Z);
            if (center.Y - radius > h + f.CellSize * 4f) return false; // far above any nearby ground
            if (center.Y <= h)
            {
                normal = f.NormalAt(center.X, center.Z);
                point = new Vector3(center.X, h, center.Z);
                depth = radius + (h - center.Y) * normal.Y;
                return true;
            }
        }
        var cs = f.CellSize;
        var x0 = Math.Clamp((int)MathF.Floor((lx - radius) / cs), 0, f.SamplesX - 2);
        var x1 = Math.Clamp((int)MathF.Floor((lx + radius) / cs), 0, f.SamplesX - 2);
        var z0 = Math.Clamp((int)MathF.Floor((lz - radius) / cs), 0, f.SamplesZ - 2);
        var z1 = Math.Clamp((int)MathF.Floor((lz + radius) / cs), 0, f.SamplesZ - 2);
        var best = radius * radius;
        var found = false;
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                Corners(f, x, z, out var a, out var b, out var c, out var e);
                Consider(center, a, c, b, ref best, ref point, ref found);
                Consider(center, a, e, c, ref best, ref point, ref found);
            }
        if (!found) return false;
        var dist = MathF.Sqrt(best);
        depth = radius - dist;
        normal = dist > 1e-5f ? (center - point) / dist : f.NormalAt(center.X, center.Z);
        if (normal.Y < 0f) normal = f.NormalAt(center.X, center.Z); // below an overhanging edge: go up
        return true;
    }

    private static void Consider(Vector3 p, Vector3 a, Vector3 b, Vector3 c, ref float best, ref Vector3 point, ref bool found)
    {
        var q = ClosestOnTriangle(p, a, b, c);
        var d2 = Vector3.DistanceSquared(p, q);
        if (d2 < best)
        {
            best = d2;
            point = q;
            found = true;
        }
    }

    /// <summary>Closest point on triangle abc to p, by Voronoi regions.</summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        var denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>
    /// Sweeps a sphere along a unit direction; a sphere already touching the ground at the start does not hit it.
    /// Marches in steps no longer than half the radius, then bisects the first touching step.
    /// </summary>
    public static bool SphereCast(Heightfield f, Vector3 origin, float radius, Vector3 dir, float maxDistance,
        out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0f;
        point = default;
        normal = default;
        if (SphereContact(f, origin, radius, out _, out _, out _)) return false;
        var step = MathF.Max(MathF.Min(radius, f.CellSize) * 0.5f, 0.05f);
        var prev = 0f;
        var steps = (int)MathF.Min(MathF.Ceiling(maxDistance / step), 100_000);
        for (var i = 1; i <= steps; i++)
        {
            var t = MathF.Min(i * step, maxDistance);
            if (SphereContact(f, origin + dir * t, radius, out _, out _, out _))
            {
                var lo = prev;
                var hi = t;
                for (var k = 0; k < 10; k++)
                {
                    var mid = (lo + hi) * 0.5f;
                    if (SphereContact(f, origin + dir * mid, radius, out _, out _, out _)) hi = mid;
                    else lo = mid;
                }
                distance = hi;
                SphereContact(f, origin + dir * hi, radius, out point, out normal, out _);
                return true;
            }
            prev = t;
        }
        return false;
    }
}
