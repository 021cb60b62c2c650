using Islefall.Game.Character;
using Islefall.Game;
using Islefall.Game.Graphics.World;
using System.Numerics;
using Islefall.Content.Vehicles;
using Islefall.Platform.Animation;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Island;

/// <summary>
/// A building's scene objects: the shell renderer with its levels of detail, the interior (walkable detail), one
/// object per solid part carrying its tag, layer and box, and the doors and panes with their own renderers and
/// boxes so they can open and break.
/// </summary>
internal static class BuildingObjects
{
    /// <summary>
    /// A door that can be kicked in: the shared door with its frame, leaf and two tagged faces, standing in the
    /// doorway with its front face outward on the front wall and its back face outward on the back wall, so a
    /// kick from outside always swings it inward. Its animator sleeps until the first kick.
    /// </summary>
    private static void BuildDoor(GameHost host, Transform building, DoorPlan door)
    {
        var o = host.CreateObject(door.Front ? "DoorFront" : "DoorBack", building);
        o.Transform.LocalPosition = door.Solid.Center - new Vector3(0f, door.Solid.Size.Y * 0.5f, 0f);
        o.Transform.LocalRotation = door.Solid.Rotation;
        VehicleWorldPieces.Door(o);
        foreach (var t in o.Transform.Descendants())
        {
            t.SceneObject.Layer = door.Solid.Layer;
            if (t.SceneObject.GetComponent<MeshRenderer>() is { Mesh: { } mesh })
                t.SceneObject.AddComponent<LodGroup>().SetLevels(new LodLevel(mesh, IslandVisuals.DoorRange));
        }
        o.Layer = door.Solid.Layer;
        var animator = o.GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
    }

    public static SceneObject Build(GameHost host, Transform town, BuildingVisual visual, Func<SolidBox, Mesh> partMesh)
    {
        var plan = visual.Plan;
        var b = host.CreateObject(IslandObjectNames.Indexed(IslandObjectNames.Building, plan.Id), town);
        b.Tag = GameTags.Environment;
        b.Transform.SetPositionAndRotation(plan.Position, plan.Rotation);
        var shell = b.AddComponent<MeshRenderer>();
        shell.Mesh = visual.Shell;
        // Shell, interior and panes never move: the town merges them per cell (doors swing, so they stay apart).
        shell.Static = true;
        b.AddComponent<LodGroup>().SetLevels(new LodLevel(visual.Shell, IslandVisuals.ShellNearRange), new LodLevel(visual.FarShell, IslandVisuals.ShellFarRange));
        // The shell switches detail only once the player has landed; the interior below keeps its own short range.
        b.AddComponent<BuildingLODControl>();

        var interior = host.CreateObject(IslandObjectNames.BuildingInterior, b.Transform);
        interior.Layer = GameLayers.WalkableDetail;
        var inner = interior.AddComponent<MeshRenderer>();
        inner.Mesh = visual.Interior;
        inner.Static = true;
        interior.AddComponent<LodGroup>().SetLevels(new LodLevel(visual.Interior, IslandVisuals.InteriorRange));

        var parts = host.CreateObject(IslandObjectNames.BuildingParts, b.Transform);
        foreach (var s in plan.Solids)
        {
            var o = host.CreateObject(s.Kind == SolidKind.Wall ? CharacterNames.WallName : s.Kind.ToString(), parts.Transform);
            o.Tag = s.Tag;
            o.Layer = s.Layer;
            o.Transform.LocalPosition = s.Center;
            o.Transform.LocalRotation = s.Rotation;
            IslandColliders.AddBox(o, s.Size);
        }

        foreach (var door in plan.Doors) BuildDoor(host, b.Transform, door);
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
            r.Static = true;
            r.Material = new Material(Color.White) { Transparent = true };
            o.AddComponent<LodGroup>().SetLevels(new LodLevel(mesh, IslandVisuals.PaneRange));
            IslandColliders.AddBox(o, pane.Size);
        }
        return b;
    }
}
