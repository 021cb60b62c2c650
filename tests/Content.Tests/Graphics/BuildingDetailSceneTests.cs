/*
 * Measures what the renderer would draw of the island's buildings before and after the landing,
 * and whether merging static pieces loses any geometry. The tests share one built island, so a
 * test that changes its state must put it back. DrawnFrom runs a separate culling pass from a
 * chosen viewpoint over the host's live renderers, and its result therefore follows the current
 * state of the LodGroups. The first test needs those groups disabled, the second enables them
 * through the parachute event, and the third compares triangle counts and does not depend on a
 * viewpoint.
 */
using Islefall.Content.Island;
using Islefall.Game.Graphics.World;
using Islefall.Game.Match;
using Islefall.Game.Vehicles;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.TestKit;

namespace Islefall.Content.Tests.Graphics;

/// <summary>
/// The island's buildings hold their detail switching until the landing; from the plane that must not mean
/// drawing every building's interior, doors and panes.
/// </summary>
[Trait("Category", "Slow")]
[Collection(Island.IslandCollection.Name)]
public sealed class BuildingDetailSceneTests(BuiltIsland fixture)
{
    /// <summary>
    /// Merged cells carry the LOD component too, so the name prefix is needed to keep this list to
    /// the buildings themselves.
    /// </summary>
    private List<SceneObject> Buildings() =>
        fixture.Host.FindObjects(o => o.Name.StartsWith(IslandObjectNames.Building + "_", StringComparison.Ordinal) && o.GetComponent<BuildingLODControl>() != null);

    /// <summary>
    /// Only position and rotation come from the viewpoint; field of view, clip planes and masks are
    /// the main camera's, which is not moved. Opaque and transparent items are joined so that glass
    /// is included.
    /// </summary>
    private (List<DrawItem> Items, RenderStats Stats) DrawnFrom(Viewpoint view)
    {
        var camera = fixture.Host.Rendering.MainCamera!;
        var pass = new CullingPass();
        var s = fixture.Host.Rendering.Settings;
        var frustum = CullingFrustum.Create(view.Position, view.Rotation, camera.FieldOfView, 16f / 9f, camera.NearClip, camera.FarClip, false, 0f);
        pass.Run(frustum, view.Position, camera.FarClip, camera.CullingMask, camera.LayerCullDistances, fixture.Host.Rendering.Renderers, s.DrawDistanceScale, s.LodDistanceScale);
        return (pass.Opaque.Concat(pass.Transparent).ToList(), pass.Stats);
    }

    [Fact]
    public void Every_building_waits_for_the_landing_and_the_plane_sees_shells_only()
    {
        using var _ = fixture.Host.MakeCurrent();
        var buildings = Buildings();
        Assert.Equal(fixture.Data.Towns.Sum(t => t.Buildings.Count), buildings.Count);
        Assert.All(buildings, b => Assert.False(b.GetComponent<LodGroup>()!.Enabled));

        var plane = IslandViewpoints.For(fixture.Data)[0];
        var (items, _) = DrawnFrom(plane);
        // Counts renderers that carry the component themselves. The minimum keeps the checks below
        // from passing on an empty draw list.
        var shells = items.Count(i => i.Renderer.GetComponent<BuildingLODControl>() != null);
        Assert.True(shells > 10, $"only {shells} building shells drawn from the plane");
        // Interiors, doors and panes are children of the building with their own short ranges.
        Assert.DoesNotContain(items, i => i.Renderer.Transform.Parent?.SceneObject.GetComponent<BuildingLODControl>() != null);
        // Searching by name also catches an interior whose parent is not a building.
        Assert.DoesNotContain(items, i => i.Renderer.SceneObject.Name == IslandObjectNames.BuildingInterior);
    }

    [Fact]
    public void After_the_landing_far_buildings_switch_to_their_far_shell_and_the_nearest_interior_is_drawn()
    {
        using var _ = fixture.Host.MakeCurrent();
        var controller = OfflineMatchController.Instance!;
        var buildings = Buildings();
        var plane = IslandViewpoints.For(fixture.Data)[0];
        var inside = IslandViewpoints.For(fixture.Data)[2];
        // Must be measured before the event, while the full shells are still drawn.
        var before = DrawnFrom(plane).Stats;
        try
        {
            // Stands in for the landing. No frame is stepped afterwards, so the handlers have to
            // enable each LodGroup during the call itself.
            controller.playerParachuteEvent!.Invoke();
            Assert.All(buildings, b => Assert.True(b.GetComponent<LodGroup>()!.Enabled));
            var after = DrawnFrom(plane).Stats;
            Assert.True(after.Triangles < before.Triangles, $"far shells: {after.Triangles} triangles, full shells: {before.Triangles}");
            Assert.Contains(DrawnFrom(inside).Items, i => i.Renderer.SceneObject.Name == IslandObjectNames.BuildingInterior);
        }
        finally
        {
            // The buildings and the merged cells that draw them.
            foreach (var o in fixture.Host.FindObjects(o => o.GetComponent<BuildingLODControl>() != null)) o.GetComponent<LodGroup>()!.Enabled = false;
        }
    }

    [Fact]
    public void Towns_draw_every_shell_interior_and_pane_triangle_through_their_merged_cells_while_doors_stay_apart()
    {
        using var _ = fixture.Host.MakeCurrent();
        var towns = fixture.Host.FindObject(o => o.Name == IslandObjectNames.Towns)!;
        var all = towns.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var buildings = Buildings();
        // Collects each building's own shell plus its direct interior and glass children. Doors
        // are left out because they are checked separately below.
        var sources = buildings.SelectMany(b => new[] { b.GetComponent<MeshRenderer>()! }
            .Concat(b.Transform.Children.Select(c => c.SceneObject).Where(c => c.Name is IslandObjectNames.BuildingInterior or IslandObjectNames.Glass).Select(c => c.GetComponent<MeshRenderer>()!))).ToList();
        Assert.All(sources, s => Assert.True(s.Static));
        // A disabled source renderer is one whose triangles a merged cell draws instead.
        var merged = sources.Count(s => !s.Enabled);
        // Integer arithmetic: with 10 sources the bound is 30 / 4 = 7, so at least 8 must be
        // merged.
        Assert.True(merged > sources.Count * 3 / 4, $"only {merged} of {sources.Count} static renderers merged");

        // What the town draws of its static geometry, merged or not, is every triangle of what it replaced.
        var drawn = all.Where(r => r.Enabled && r.Static).ToList();
        // Equality works both ways: a source disabled without a replacement lowers the drawn sum,
        // and one drawn beside its merged copy raises it. Summing as long avoids int overflow.
        Assert.Equal(sources.Sum(s => (long)s.Mesh!.TriangleCount), drawn.Sum(r => (long)r.Mesh!.TriangleCount));
        Assert.True(drawn.Count < sources.Count / 4, $"{drawn.Count} static draws for {sources.Count} pieces");
        // Each merged cell hangs under its town.
        Assert.All(drawn.Where(r => !sources.Contains(r)), r => Assert.Same(towns.Transform, r.Transform.Parent!.Parent));

        // Doors swing: their renderers are never merged and still draw on their own.
        var doors = fixture.Host.FindObjects(o => o.GetComponent<DoorController>() != null);
        // Each building is expected to have two doors.
        Assert.Equal(2 * buildings.Count, doors.Count);
        Assert.All(doors.SelectMany(d => d.GetComponentsInChildren<MeshRenderer>()), r => Assert.True(r.Enabled && !r.Static));
    }
}
