using System.Numerics;
using Islefall.Platform;

namespace Islefall.Content;

/// <summary>
/// A building's scene objects: the shell renderer with its levels of detail, the interior (walkable detail), one
/// object per solid part carrying its tag, layer and box, and the doors and panes with their own renderers and
/// boxes so they can open and break.
/// </summary>
internal static class BuildingObjects
{
    public static SceneObject Build(GameHost host, Transform town, BuildingVisual visual, Func<SolidBox, Mesh> partMesh)
    {
        var plan = visual.Plan;
        var b = host.CreateObject(IslandObjectNames.Indexed(IslandObjectNames.Building, plan.Id), town);
        b.Tag = IslandTags.Environment;
        b.Transform.SetPositionAndRotation(plan.Position, plan.Rotation);
        var shell = b.AddComponent<MeshRenderer>();
        shell.Mesh = visual.Shell;
        b.AddComponent<LodGroup>().SetLevels(new LodLevel(visual.Shell, IslandVisuals.ShellNearRange), new LodLevel(visual.FarShell, IslandVisuals.ShellFarRange));

        var interior = host.CreateObject(IslandObjectNames.BuildingInterior, b.Transform);
        interior.Layer = IslandLayers.WalkableDetail;
        interior.AddComponent<MeshRenderer>().Mesh = visual.Interior;
        interior.AddComponent<LodGroup>().SetLevels(new LodLevel(visual.Interior, IslandVisuals.InteriorRange));

        var parts = host.CreateObject(IslandObjectNames.BuildingParts, b.Transform);
        foreach (var s in plan.Solids)
        {
            var o = host.CreateObject(s.Kind == SolidKind.Wall ? IslandObjectNames.WallName : s.Kind.ToString(), parts.Transform);
            o.Tag = s.Tag;
            o.Layer = s.Layer;
            o.Transform.LocalPosition = s.Center;
            o.Transform.LocalRotation = s.Rotation;
            IslandColliders.AddBox(o, s.Size);
        }

        foreach (var door in plan.Doors)
        {
            var o = host.CreateObject(door.Front ? "DoorFront" : "DoorBack", b.Transform);
            o.Tag = door.Front ? IslandTags.DoorFront : IslandTags.DoorBack;
            o.Layer = door.Solid.Layer;
            o.Transform.LocalPosition = door.Solid.Center;
            var mesh = partMesh(door.Solid);
            o.AddComponent<MeshRenderer>().Mesh = mesh;
            o.AddComponent<LodGroup>().SetLevels(new LodLevel(mesh, IslandVisuals.DoorRange));
            IslandColliders.AddBox(o, door.Solid.Size);
        }
        for (var i = 0; i < plan.Panes.Count; i++)
        {
            var pane = plan.Panes[i];
            var o = host.CreateObject(IslandObjectNames.Glass, b.Transform);
            o.Layer = pane.Layer;
            o.Transform.LocalPosition = pane.Center;
            var mesh = partMesh(pane);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.CastShadows = false;
            r.Material = new Material(Color.White) { Transparent = true };
            o.AddComponent<LodGroup>().SetLevels(new LodLevel(mesh, IslandVisuals.PaneRange));
            IslandColliders.AddBox(o, pane.Size);
        }
        return b;
    }
}
