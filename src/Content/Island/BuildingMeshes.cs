using System.Numerics;
using Islefall.Content.Models;
using Islefall.Game.Loot;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Island;

/// <summary>Builds a building's meshes from its solids: shell (walls, roof, foundation), far shell and interior.</summary>
internal static class BuildingMeshes
{
    private static readonly Color s_windowDark = new(60, 70, 84);

    public static BuildingVisual Build(BuildingPlan plan)
    {
        var shell = new MeshBuilder();
        var interior = new MeshBuilder();
        foreach (var s in plan.Solids)
        {
            var target = s.Kind is SolidKind.Floor or SolidKind.Stair ? interior : shell;
            if (s.Kind == SolidKind.Stair) { Steps(interior, s, plan.FloorHeight); continue; }
            target.Transform = Matrix4x4.CreateFromQuaternion(s.Rotation) * Matrix4x4.CreateTranslation(s.Center);
            var top = s.Kind == SolidKind.Wall ? s.Color.Scaled(0.9f) : s.Color;
            target.Box(Vector3.Zero, DrawnSize(plan, s), top, s.Color, s.Color.Scaled(0.75f));
        }
        shell.Transform = Matrix4x4.Identity;
        if (plan.Kind == BuildingKind.House) Gables(shell, plan);
        var far = new MeshBuilder();
        var wallColor = plan.Solids.First(s => s.Kind == SolidKind.Wall).Color;
        far.Box(new Vector3(0, plan.Height * 0.5f, 0), new Vector3(plan.Width, plan.Height, plan.Depth), s_windowDark, wallColor, wallColor);
        if (plan.Kind == BuildingKind.House)
        {
            var roof = plan.Solids.First(s => s.Kind == SolidKind.Roof).Color;
            var h = plan.Height;
            var w2 = plan.Width * 0.5f + 0.4f;
            var d2 = plan.Depth * 0.5f + 0.5f;
            far.Quad(new Vector3(-w2, h, -d2), new Vector3(-w2, h + 2.2f, 0), new Vector3(w2, h + 2.2f, 0), new Vector3(w2, h, -d2), roof);
            far.Quad(new Vector3(w2, h, d2), new Vector3(w2, h + 2.2f, 0), new Vector3(-w2, h + 2.2f, 0), new Vector3(-w2, h, d2), roof);
            // Without its end walls the far roof floats over the box with sky showing under both gables.
            Gables(far, plan);
        }
        return new BuildingVisual(plan, shell.Build($"Building.{plan.Id}.Shell"), far.Build($"Building.{plan.Id}.Far"), interior.Build($"Building.{plan.Id}.Interior"));
    }

    /// <summary>How far a slab over the whole footprint is drawn inside the outer wall faces.</summary>
    public const float FootprintInset = 0.015f;

    /// <summary>
    /// The size a solid is drawn at: slabs over the whole footprint (the foundation, a gable's ceiling) are drawn
    /// a little inside the walls' outer faces, which they would otherwise share and fight over once the town's
    /// meshes are merged. Their colliders keep the full size.
    /// </summary>
    private static Vector3 DrawnSize(BuildingPlan plan, SolidBox s)
    {
        var footprint = s.Rotation == Quaternion.Identity && s.Size.X >= plan.Width - 1e-3f && s.Size.Z >= plan.Depth - 1e-3f;
        return footprint ? s.Size - new Vector3(2f * FootprintInset, 0f, 2f * FootprintInset) : s.Size;
    }

    /// <summary>Visible steps along a stair ramp; the ramp itself is the walkable solid.</summary>
    private static void Steps(MeshBuilder b, SolidBox ramp, float rise)
    {
        const int steps = 16;
        var angle = MathF.Asin(Math.Clamp(Vector3.Transform(Vector3.UnitX, ramp.Rotation).Y, -1f, 1f));
        var run = MathF.Cos(angle) * ramp.Size.X;
        var normal = Vector3.Transform(Vector3.UnitY, ramp.Rotation);
        var mid = ramp.Center + normal * 0.15f;
        var x0 = mid.X - run * 0.5f;
        var y0 = mid.Y - rise * 0.5f;
        b.Transform = Matrix4x4.Identity;
        for (var k = 0; k < steps; k++)
        {
            var h = rise * (k + 1) / steps;
            var x = x0 + run * (k + 0.5f) / steps;
            b.Box(new Vector3(x, y0 + h * 0.5f, mid.Z), new Vector3(run / steps + 0.01f, h, ramp.Size.Z), ramp.Color.Scaled(1.05f), ramp.Color, ramp.Color);
        }
    }

    /// <summary>The triangular end walls under a gable roof.</summary>
    private static void Gables(MeshBuilder b, BuildingPlan plan)
    {
        var wall = plan.Solids.First(s => s.Kind == SolidKind.Wall).Color;
        var h = plan.Height;
        var d2 = plan.Depth * 0.5f;
        foreach (var x in new[] { -plan.Width * 0.5f, plan.Width * 0.5f })
        {
            var outward = MathF.Sign(x);
            var a = new Vector3(x, h, -d2);
            var top = new Vector3(x, h + 2.2f * d2 / (d2 + 0.5f), 0);
            var c = new Vector3(x, h, d2);
            if (outward > 0) b.Triangle(a, top, c, wall);
            else b.Triangle(c, top, a, wall);
        }
    }
}
