/*
 * Sets fog, sky and light on the host, then hangs the camera under a turning pivot and adds three
 * meshes: island, sea and trees. The island and the trees draw from the same host random source,
 * island first, so reordering those calls changes both shapes for a given seed. TreesMesh repeats
 * the height formula of IslandMesh instead of reading its grid, so the two must be changed
 * together.
 */
using System.Numerics;
using Islefall.Content.Models;
using Islefall.Game.Loot;
using Islefall.Platform.Audio;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Content.Menu;

/// <summary>
/// A small low-poly island under a slowly circling camera: the 3D backdrop behind the menus.
/// </summary>
internal static class Backdrop
{
    private static readonly Color Sand = new(222, 204, 150);
    private static readonly Color Grass = new(104, 158, 82);
    private static readonly Color GrassDark = new(78, 130, 66);
    private static readonly Color Rock = new(128, 124, 118);
    private static readonly Color Sea = new(48, 122, 170, 235);
    private static readonly Color Trunk = new(110, 80, 52);
    private static readonly Color Leaves = new(58, 118, 60);

    public static void Build(GameHost host)
    {
        var settings = host.Rendering.Settings;
        // Fog is complete at 520, well inside the camera's far clip of 900 and nearer than the
        // edge of the 1600-wide sea, so neither cut-off shows.
        settings.FogStart = 120f;
        settings.FogEnd = 520f;
        settings.FogColor = new Color(190, 212, 230);
        settings.SkyTop = new Color(74, 136, 208);
        settings.SkyHorizon = new Color(196, 218, 236);
        settings.Ambient = new Color(120, 128, 145);

        var sun = host.CreateObject(Island.IslandObjectNames.Sun);
        sun.Transform.Rotation = MathEx.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;

        var pivot = host.CreateObject("CameraPivot");
        // The pivot stays at the origin and the camera is its child, 118 out and 34 up, so turning
        // the pivot circles the island; 4 degrees per second is one turn in 90 seconds.
        pivot.AddComponent<SlowOrbit>().DegreesPerSecond = 4f;
        var cam = host.CreateObject(Island.IslandObjectNames.MainCamera, pivot.Transform);
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(0f, 34f, -118f);
        cam.Transform.LocalRotation = MathEx.Euler(13f, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClip = 900f;
        cam.AddComponent<AudioListener>();

        var island = host.CreateObject(Island.IslandObjectNames.Island);
        island.AddComponent<MeshRenderer>().Mesh = IslandMesh(host.Random);
        var sea = host.CreateObject(Island.IslandObjectNames.Sea);
        sea.AddComponent<MeshRenderer>().Mesh = new MeshBuilder().Box(new Vector3(0, -0.6f, 0), new Vector3(1600, 1, 1600), Sea).Build("Sea");
        var trees = host.CreateObject("Trees");
        trees.AddComponent<MeshRenderer>().Mesh = TreesMesh(host.Random);
    }

    /// <summary>A rough disc of land rising to a rocky hill, faceted.</summary>
    private static Mesh IslandMesh(Rng rng)
    {
        const int n = 40;
        const float cell = 6f;
        var heights = new float[n + 1, n + 1];
        for (var z = 0; z <= n; z++)
        for (var x = 0; x <= n; x++)
        {
            var px = (x - n / 2f) * cell;
            var pz = (z - n / 2f) * cell;
            // Distance from the centre, scaled so that 1 is 120 units, the middle of a side;
            // corners reach about 1.41.
            var r = MathF.Sqrt(px * px + pz * pz) / (n / 2f * cell);
            var hill = MathF.Max(0f, 1f - r * 1.25f);
            // Before the jitter of 0.8 either way, the centre is 34 - 2.5 + 2.2 = 33.7, r = 0.5
            // gives about 2.5, and from r = 0.8 outwards the ground is flat at -2.5, under the
            // sea.
            heights[x, z] = hill * hill * 34f - 2.5f + rng.Range(-0.8f, 0.8f) + 4f * MathF.Max(0f, 0.55f - r);
        }
        var b = new MeshBuilder();
        Vector3 P(int x, int z) => new((x - n / 2f) * cell, heights[x, z], (z - n / 2f) * cell);
        for (var z = 0; z < n; z++)
        for (var x = 0; x < n; x++)
        {
            var a = P(x, z);
            var bb = P(x + 1, z);
            var c = P(x + 1, z + 1);
            var d = P(x, z + 1);
            // Both triangles of a cell share the diagonal a-c and the same winding; swapping two
            // corners would turn a face over.
            b.Triangle(a, d, c, Shade((a.Y + d.Y + c.Y) / 3f, rng));
            b.Triangle(a, c, bb, Shade((a.Y + c.Y + bb.Y) / 3f, rng));
        }
        return b.Build("BackdropIsland");
    }

    /// <summary>
    /// Takes a triangle's mean height; only the grass band between 0.8 and 22 draws a random
    /// number.
    /// </summary>
    private static Color Shade(float height, Rng rng)
    {
        if (height < 0.8f) return Sand;
        if (height > 22f) return Rock;
        return rng.Value() < 0.5f ? Grass : GrassDark;
    }

    private static Mesh TreesMesh(Rng rng)
    {
        var b = new MeshBuilder();
        for (var i = 0; i < 70; i++)
        {
            var angle = rng.Range(0f, MathF.Tau);
            var dist = rng.Range(25f, 85f);
            var x = MathF.Sin(angle) * dist;
            var z = MathF.Cos(angle) * dist;
            var r = dist / 120f;
            var hill = MathF.Max(0f, 1f - r * 1.25f);
            // The island's height without its jitter, lowered by 0.5 so that trunks start in the
            // ground.
            var y = hill * hill * 34f - 2.5f + 4f * MathF.Max(0f, 0.55f - r) - 0.5f;
            // Drops trees on the shore, roughly beyond 63 units from the centre, so fewer than 70
            // may stand.
            if (y < 1f || y > 20f) continue;
            var h = rng.Range(5f, 9f);
            b.Cylinder(new Vector3(x, y, z), 0.35f, 0.25f, h * 0.4f, 5, Trunk);
            // The crown is offset by 0.3 h and the trunk is 0.4 h long, so they overlap without a
            // gap.
            b.Cylinder(new Vector3(x, y + h * 0.3f, z), h * 0.28f, 0f, h * 0.75f, 6, Leaves);
        }
        b.Box(new Vector3(10, 24, 8), new Vector3(6, 5, 7), Rock);
        return b.Build("BackdropTrees");
    }
}
