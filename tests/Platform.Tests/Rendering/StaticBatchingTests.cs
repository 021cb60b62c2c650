using System.Numerics;
using Islefall.Platform.Animation;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Tests.Rendering;

/// <summary>
/// Static geometry merged per cell and look: nothing is lost in the merge, what can move stays apart, and a
/// merged cell is still culled and switches detail on its own.
/// </summary>
public class StaticBatchingTests
{
    private static Mesh Box(string name, Vector3 size, Color color) => new MeshBuilder().Box(Vector3.Zero, size, color).Build(name);

    [Fact]
    public void A_merged_mesh_keeps_every_vertex_triangle_colour_and_the_bounds_of_its_parts()
    {
        var red = Box("red", new Vector3(1, 2, 3), new Color(200, 10, 10));
        var blue = Box("blue", new Vector3(2, 1, 1), new Color(10, 10, 200));
        var turnRed = Matrix4x4.CreateFromYawPitchRoll(0.7f, 0f, 0f) * Matrix4x4.CreateTranslation(10, 0, 0);
        var moveBlue = Matrix4x4.CreateScale(2f, 1f, 1f) * Matrix4x4.CreateTranslation(-5, 3, 1);
        var merged = MeshMerger.Merge("m", new[] { (red, turnRed), (blue, moveBlue) });

        Assert.Equal(red.VertexCount + blue.VertexCount, merged.VertexCount);
        Assert.Equal(red.TriangleCount + blue.TriangleCount, merged.TriangleCount);
        Assert.Equal(red.Bounds.Transformed(turnRed).Encapsulate(blue.Bounds.Transformed(moveBlue)), merged.Bounds, new BoundsClose());
        for (var i = 0; i < red.VertexCount; i++)
        {
            Assert.True(Vector3.Distance(Vector3.Transform(red.Positions[i], turnRed), merged.Positions[i]) < 1e-4f);
            Assert.Equal(red.Colors[i], merged.Colors[i]);
        }
        for (var i = 0; i < blue.VertexCount; i++) Assert.Equal(blue.Colors[i], merged.Colors[red.VertexCount + i]);
        // The second part's triangles point at its own vertices, with the faces still facing out (normals unit length).
        Assert.All(merged.Indices.Skip(red.Indices.Length), i => Assert.InRange(i, red.VertexCount, merged.VertexCount - 1));
        Assert.All(merged.Normals, n => Assert.Equal(1f, n.Length(), 3));
        for (var t = 0; t < merged.Indices.Length; t += 3)
        {
            var (a, b, c) = (merged.Positions[merged.Indices[t]], merged.Positions[merged.Indices[t + 1]], merged.Positions[merged.Indices[t + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, merged.Normals[merged.Indices[t]]) > 0, $"triangle {t / 3} turned inside out");
        }
    }

    /// <summary>
    /// Four static walls in the cell at the origin (three white, one red), two in a cell 500 ahead, and three
    /// that may not merge: one not marked static, one under an animator (a door leaf on its hinge), one on a
    /// rigid body (a barrel).
    /// </summary>
    private sealed class Town
    {
        public readonly GameHost Host = HeadlessBackend.CreateHost();
        public readonly SceneObject Root;
        public readonly List<MeshRenderer> Near = new(), Far = new(), Movable = new();
        public readonly MeshRenderer Red;
        public readonly Mesh Wall = Box("wall", new Vector3(4, 3, 0.3f), Color.White);
        public readonly Mesh FarWall = Box("far wall", new Vector3(4, 3, 0.3f), new Color(90, 90, 90));

        public Town()
        {
            Root = Host.CreateObject("Town");
            for (var i = 0; i < 3; i++) Near.Add(Add($"Wall{i}", new Vector3(i * 6f, 0, 20f)));
            Red = Add("Red", new Vector3(0, 0, 26f));
            Red.Material = new Material(new Color(200, 40, 40));
            Far.Add(Add("FarA", new Vector3(0, 0, 500f)));
            Far.Add(Add("FarB", new Vector3(6, 0, 505f)));

            var loose = Add("Loose", new Vector3(3, 0, 22f));
            loose.Static = false;
            var door = Host.CreateObject("Door", Root.Transform);
            door.AddComponent<Animator>();
            var leaf = Add("Leaf", new Vector3(9, 0, 20f), door.Transform);
            var barrel = Add("Barrel", new Vector3(12, 0, 20f));
            barrel.SceneObject.AddComponent<RigidBody>();
            Movable.AddRange(new[] { loose, leaf, barrel });
        }

        private MeshRenderer Add(string name, Vector3 at, Transform? parent = null)
        {
            var o = Host.CreateObject(name, parent ?? Root.Transform);
            o.Transform.Position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Wall;
            r.Static = true;
            o.AddComponent<LodGroup>().SetLevels(new LodLevel(Wall, 100f), new LodLevel(FarWall, 1000f), new LodLevel(null, 2000f));
            return r;
        }

        public List<DrawItem> Drawn(Camera camera)
        {
            var pass = new CullingPass();
            pass.Run(camera, Host.Rendering.Renderers);
            return pass.Opaque.Concat(pass.Transparent).ToList();
        }

        public Camera CameraAt(Vector3 at, Vector3 forward)
        {
            var cam = Host.CreateObject("Cam").AddComponent<Camera>();
            cam.FarClip = 3000f;
            cam.Transform.SetPositionAndRotation(at, MathEx.LookRotation(forward, Vector3.UnitY));
            return cam;
        }
    }

    [Fact]
    public void Static_renderers_merge_per_cell_and_material_and_what_can_move_never_merges()
    {
        var town = new Town();
        using var _ = town.Host;
        var batches = StaticBatcher.Combine(town.Host, town.Root.Transform, 64f);

        // The three white walls near the origin in one batch, the two far ones in another; the red wall has
        // nobody to share its look with and stays as it was.
        Assert.Equal(2, batches.Count);
        var near = batches.Single(b => b.Sources.Contains(town.Near[0]));
        Assert.Equal(town.Near.ToHashSet(), near.Sources.ToHashSet());
        Assert.Equal(town.Far.ToHashSet(), batches.Single(b => b != near).Sources.ToHashSet());
        Assert.All(batches.SelectMany(b => b.Sources), s => Assert.False(s.Enabled));
        Assert.True(town.Red.Enabled);
        Assert.All(town.Movable, m => Assert.True(m.Enabled));
        Assert.DoesNotContain(batches, b => b.Sources.Intersect(town.Movable.Append(town.Red)).Any());

        // The batch holds every triangle of its walls where they stood, and its levels keep their ranges.
        var mesh = near.Renderer.Mesh!;
        Assert.Equal(3 * town.Wall.TriangleCount, mesh.TriangleCount);
        var world = mesh.Bounds.Transformed(near.Renderer.Transform.LocalToWorldMatrix);
        foreach (var s in town.Near)
        {
            var box = town.Wall.Bounds.Transformed(s.Transform.LocalToWorldMatrix);
            Assert.True(world.Contains(box.Min + new Vector3(0.01f)) && world.Contains(box.Max - new Vector3(0.01f)));
        }
        var levels = near.Renderer.GetComponent<LodGroup>()!.Levels;
        Assert.Equal(new[] { 100f, 1000f, 2000f }, levels.Select(l => l.MaxDistance));
        Assert.Same(mesh, levels[0].Mesh);
        Assert.Equal(3 * town.FarWall.TriangleCount, levels[1].Mesh!.TriangleCount);
        Assert.Null(levels[2].Mesh);
    }

    [Fact]
    public void A_merged_cell_is_still_culled_on_its_own_and_switches_detail_by_its_distance()
    {
        var town = new Town();
        using var _ = town.Host;
        var batches = StaticBatcher.Combine(town.Host, town.Root.Transform, 64f);
        var near = batches.Single(b => b.Sources.Contains(town.Near[0])).Renderer;
        var far = batches.Single(b => b.Sources.Contains(town.Far[0])).Renderer;

        // Looking at the near cell from close by: it is drawn at full detail, the far cell (480 on, behind the
        // camera's back) is dropped, and no merged-away wall is drawn on its own.
        var camera = town.CameraAt(new Vector3(5, 1, 0), Vector3.UnitZ * -1f);
        var behind = town.Drawn(camera);
        Assert.DoesNotContain(behind, i => i.Renderer == near || i.Renderer == far);
        camera.Transform.Rotation = MathEx.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        var ahead = town.Drawn(camera);
        Assert.Same(near.Mesh, ahead.Single(i => i.Renderer == near).Mesh);
        Assert.Equal(town.FarWall.TriangleCount * 2, ahead.Single(i => i.Renderer == far).Mesh.TriangleCount);
        Assert.DoesNotContain(ahead, i => town.Near.Contains(i.Renderer) || town.Far.Contains(i.Renderer));
        Assert.Contains(ahead, i => i.Renderer == town.Red);

        // Turned away from the far cell only: the near cell stays, the far cell goes.
        camera.Transform.SetPositionAndRotation(new Vector3(5, 1, 30), MathEx.LookRotation(-Vector3.UnitZ, Vector3.UnitY));
        var back = town.Drawn(camera);
        Assert.Contains(back, i => i.Renderer == near);
        Assert.DoesNotContain(back, i => i.Renderer == far);

        // With the group switched off (before a landing) the batch draws its own full mesh at every range.
        far.GetComponent<LodGroup>()!.Enabled = false;
        camera.Transform.SetPositionAndRotation(new Vector3(5, 1, 0), MathEx.LookRotation(Vector3.UnitZ, Vector3.UnitY));
        Assert.Same(far.Mesh, town.Drawn(camera).Single(i => i.Renderer == far).Mesh);
    }

    [Fact]
    public void Repeated_meshes_with_equal_looks_share_a_run_and_each_keeps_its_current_pose()
    {
        using var host = HeadlessBackend.CreateHost();
        var leaf = Box("leaf", new Vector3(1, 2, 0.1f), Color.White);
        var cam = host.CreateObject("Cam").AddComponent<Camera>();
        var doors = new List<SceneObject>();
        for (var i = 0; i < 4; i++)
        {
            var o = host.CreateObject($"Door{i}");
            o.Transform.Position = new Vector3(i * 3f - 4f, 0, 10f + i);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = leaf;
            // Separate but equal materials draw alike; the last door is painted.
            r.Material = i < 3 ? new Material(Color.White) : new Material(new Color(120, 40, 40));
            doors.Add(o);
        }
        var pass = new CullingPass();
        var grouping = new DrawGrouping();
        pass.Run(cam, host.Rendering.Renderers);
        grouping.Build(pass.Opaque);
        Assert.Equal(new[] { 3, 1 }, grouping.Runs.Select(r => r.Count));
        Assert.Equal(4, grouping.Items.Select(i => i.Renderer).Distinct().Count());

        // A door swung open: the next pass's run carries its new pose.
        doors[1].Transform.Rotation = MathEx.Euler(0, 90f, 0);
        pass.Run(cam, host.Rendering.Renderers);
        grouping.Build(pass.Opaque);
        var run = grouping.Runs[0];
        var swung = Enumerable.Range(run.Start, run.Count).Select(i => grouping.Items[i]).Single(i => i.Renderer.SceneObject == doors[1]);
        Assert.Equal(doors[1].Transform.LocalToWorldMatrix, swung.World);
    }

    [Theory]
    // caster centre, sun direction (from the sun), kept: the camera stands at the origin looking down +z
    [InlineData(0f, 0f, 20f, 0.3f, -0.7f, 0.3f, true)] // in view
    [InlineData(0f, 0f, -12f, 0f, -0.6f, 0.8f, true)] // behind the camera, its shadow falls forward into the view
    [InlineData(0f, 0f, -30f, 0f, -0.6f, -0.8f, false)] // behind the camera, its shadow falls further back
    [InlineData(400f, 0f, 60f, 0.3f, -0.7f, 0.3f, false)] // far off to the side
    [InlineData(0f, 0f, 400f, 0.3f, -0.7f, 0.3f, false)] // in line but beyond the shadow distance
    public void A_shadow_caster_is_kept_only_when_its_shadow_can_reach_the_view(float x, float y, float z, float dx, float dy, float dz, bool kept)
    {
        var view = CullingFrustum.Create(Vector3.UnitY * 1.7f, Quaternion.Identity, 60f, 16f / 9f, 0.3f, 160f, false, 0f);
        var caster = new Bounds(new Vector3(x - 2, y, z - 2), new Vector3(x + 2, y + 8, z + 2));
        Assert.Equal(kept, ShadowCasterCulling.CastsIntoView(view, caster, Vector3.Normalize(new Vector3(dx, dy, dz)), 600f));
    }

    private sealed class BoundsClose : IEqualityComparer<Bounds>
    {
        public bool Equals(Bounds a, Bounds b) => Vector3.Distance(a.Min, b.Min) < 1e-3f && Vector3.Distance(a.Max, b.Max) < 1e-3f;

        public int GetHashCode(Bounds b) => 0;
    }
}
