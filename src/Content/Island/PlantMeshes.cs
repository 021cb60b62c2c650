/*
 * Builds one coloured mesh per plant kind for near and for far viewing, and gives the matrix that
 * places a single plant. Both tables are filled once by the static initialisers, and Model only
 * indexes them. The shapes are modelled around the origin at scale 1, so a plant's size, turn and
 * place come from Pose alone.
 */
using System.Numerics;
using Islefall.Content.Animation;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Island;

/// <summary>Low-poly models of the plants at two levels of detail, built once and stamped into cell batches.</summary>
internal static class PlantMeshes
{
    private static readonly Mesh[] s_near = Build(near: true);
    private static readonly Mesh[] s_far = Build(near: false);

    public static Mesh Model(PlantKind kind, bool near) => (near ? s_near : s_far)[(int)kind];

    private static Mesh[] Build(bool near)
    {
        // The enum's integer value is the index, so the kinds must run from 0 to Length - 1
        // without gaps.
        var meshes = new Mesh[Enum.GetValues<PlantKind>().Length];
        foreach (var kind in Enum.GetValues<PlantKind>())
        {
            var b = new MeshBuilder();
            switch (kind)
            {
                case PlantKind.Pine:
                    if (near) b.Cylinder(Vector3.Zero, 0.35f, 0.25f, 2.2f, 5, IslandPalette.Trunk);
                    b.Cylinder(new Vector3(0, near ? 1.8f : 0.5f, 0), 2.6f, 0f, near ? 4.2f : 7.5f, near ? 7 : 5, IslandPalette.Pine);
                    // This upper cone ends at 4.4 + 3.6 = 8, and the single far cone at 0.5 + 7.5
                    // = 8, so a pine keeps its height when the level changes.
                    if (near) b.Cylinder(new Vector3(0, 4.4f, 0), 1.9f, 0f, 3.6f, 7, IslandPalette.Pine);
                    break;
                case PlantKind.Broadleaf:
                    if (near) b.Cylinder(Vector3.Zero, 0.4f, 0.3f, 3f, 5, IslandPalette.Trunk);
                    b.Sphere(new Vector3(0, 4.6f, 0), 2.9f, 0, IslandPalette.Leaves);
                    break;
                case PlantKind.Palm:
                    b.Cylinder(Vector3.Zero, 0.3f, 0.2f, 6f, near ? 5 : 3, IslandPalette.Trunk);
                    for (var k = 0; k < (near ? 5 : 3); k++)
                    {
                        var a = k * MathF.Tau / (near ? 5 : 3);
                        var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                        // A quarter turn of d in the ground plane: the leaf is 1.4 wide at the
                        // crown and narrows to the tip.
                        var side = new Vector3(d.Z, 0, -d.X) * 0.7f;
                        var top = new Vector3(0, 6f, 0);
                        var tip = top + d * 3.2f + new Vector3(0, -1.2f, 0);
                        b.Triangle(top - side, tip, top + side, IslandPalette.Palm);
                        // The same leaf with reversed winding, so back-face culling does not hide
                        // it from the other side.
                        b.Triangle(top + side, tip, top - side, IslandPalette.Palm);
                    }
                    break;
                case PlantKind.Bush:
                    b.Sphere(new Vector3(0, 0.6f, 0), 1.1f, 0, IslandPalette.Bush);
                    break;
                case PlantKind.Rock:
                    b.Sphere(new Vector3(0, 0.3f, 0), 1.2f, 0, IslandPalette.Stone);
                    break;
            }
            meshes[(int)kind] = b.Build($"Plant.{kind}.{(near ? "Near" : "Far")}");
        }
        return meshes;
    }

    /// <summary>A plant's pose relative to its batch's origin.</summary>
    public static Matrix4x4 Pose(PlantInstance plant, Vector3 batchOrigin)
    {
        var squash = plant.Kind == PlantKind.Rock ? new Vector3(1f, 0.7f, 1.2f) : Vector3.One;
        // Scale comes first so a rock's squash turns with its yaw; translation comes last so it is
        // neither scaled nor turned.
        return Matrix4x4.CreateScale(squash * plant.Scale) * Matrix4x4.CreateRotationY(plant.Yaw * MathEx.Deg2Rad)
            * Matrix4x4.CreateTranslation(plant.Position - batchOrigin);
    }
}
