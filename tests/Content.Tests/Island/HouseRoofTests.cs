/*
 * Builds a house plan, turns it into a near and a far mesh, and shoots rays at both gable ends
 * just above the walls. Hits walks the triangles of a mesh and RayTriangle decides each one. A ray
 * that meets nothing within its length means an open gable.
 */
using System.Numerics;
using Islefall.Content.Island;
using Islefall.Platform.Rendering;
using Islefall.Platform.Time;

namespace Islefall.Content.Tests.Island;

/// <summary>A house's pitched roof sits on closed walls: no sky shows under the gables, near or far.</summary>
public class HouseRoofTests
{
    [Theory]
    [InlineData(1, 10f, 9f)]
    [InlineData(2, 12f, 8f)]
    public void Under_the_ridge_a_look_at_either_gable_end_meets_a_wall_in_the_near_and_the_far_shell(int floors, float width, float depth)
    {
        var plan = BuildingBuilder.Build(1, 0, BuildingKind.House, Vector3.Zero, 0f, width, depth, floors, 3.2f, new Rng(1));
        var visual = BuildingMeshes.Build(plan);
        foreach (var (mesh, what) in new[] { (visual.Shell, "near shell"), (visual.FarShell, "far shell") })
            foreach (var side in new[] { -1f, 1f })
                foreach (var (up, along) in new[] { (0.3f, 0f), (1f, 0f), (0.5f, depth * 0.25f), (0.5f, -depth * 0.25f) })
                {
                    // From outside the end wall toward the middle, between the wall's top and the roof.
                    var from = new Vector3(side * (width * 0.5f + 5f), plan.Height + up, along);
                    // The length ends the ray at the middle of the house, so the opposite gable
                    // cannot stand in for a missing one. With width 10 and side 1 it runs from x =
                    // 10 to x = 0.
                    Assert.True(Hits(mesh, from, new Vector3(-side, 0, 0), 5f + width * 0.5f),
                        $"{what}: sky under the gable at side {side}, {up} m over the walls, {along} m off the ridge");
                }
    }

    private static bool Hits(Mesh mesh, Vector3 origin, Vector3 dir, float length)
    {
        var p = mesh.Positions;
        var ix = mesh.Indices;
        for (var i = 0; i + 2 < ix.Length; i += 3)
            if (RayTriangle(origin, dir, p[ix[i]], p[ix[i + 1]], p[ix[i + 2]], out var t) && t <= length) return true;
        return false;
    }

    /// <summary>Either face of the triangle.</summary>
    private static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        // Barycentric ray test: u and v place the hit within the triangle, and t is the distance
        // along d, in metres only because d has unit length.
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var h = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, h);
        // A ray parallel to the triangle's plane has no single crossing, and dividing by det would
        // blow up.
        if (MathF.Abs(det) < 1e-7f) return false;
        var f = 1f / det;
        var s = o - a;
        var u = f * Vector3.Dot(s, h);
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        var v = f * Vector3.Dot(d, q);
        if (v < 0f || u + v > 1f) return false;
        t = f * Vector3.Dot(e2, q);
        return t > 0f;
    }
}
