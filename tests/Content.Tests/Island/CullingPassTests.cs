/*
 * Tests which renderers and instanced batches a camera draws, at which level of detail and in what
 * order. Each test places unit cubes in front of a camera at the origin looking along +Z, runs a
 * CullingPass over the host's registered renderers or batches, and reads the pass's lists and
 * statistics. The first class covers single renderers and the second instanced batches. Both keep
 * their host current from constructor to Dispose.
 */
using System.Numerics;
using Islefall.Content.Models;
using Islefall.Game.Loot;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Island;

/// <summary>What one camera draws: view volume, layer masks and distances, levels of detail, draw order.</summary>
public sealed class CullingPassTests : IDisposable
{
    private readonly GameHost _host = HeadlessBackend.CreateHost(seed: 1);
    /// <summary>
    /// Held for the whole test so that objects can be created and changed outside a step. It is
    /// released before the host it belongs to.
    /// </summary>
    private readonly IDisposable _current;
    private readonly Mesh _cube = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("cube");
    private readonly Mesh _coarse = new MeshBuilder().Box(Vector3.Zero, Vector3.One * 0.9f, Color.Grey).Build("coarse");
    private readonly Camera _camera;

    public CullingPassTests()
    {
        _current = _host.MakeCurrent();
        var o = _host.CreateObject("cam");
        _camera = o.AddComponent<Camera>();
        // The far plane at 500 is what the view volume cases at 499 and 520 are measured against.
        _camera.FarClip = 500f;
        o.Transform.Position = Vector3.Zero;
    }

    public void Dispose()
    {
        _current.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The cube is centred on the given point with sides of 1, so it reaches 0.5 to either side.
    /// The distances expected by the tests depend on this size.
    /// </summary>
    private MeshRenderer Put(Vector3 at, int layer = 0, bool transparent = false)
    {
        var o = _host.CreateObject("r");
        o.Layer = layer;
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = _cube;
        r.Material = new Material { Transparent = transparent };
        return r;
    }

    /// <summary>
    /// Uses a new pass for each call and joins both lists, so a test can ask whether something was
    /// drawn without caring about transparency.
    /// </summary>
    private List<DrawItem> Drawn()
    {
        var pass = new CullingPass();
        pass.Run(_camera, _host.Rendering.Renderers);
        return pass.Opaque.Concat(pass.Transparent).ToList();
    }

    /// <summary>
    /// The sideways case lies 40 across at depth 10, about 76 degrees off the axis. The cube at 499
    /// ends at 499.5, inside the far plane at 500, while the one at 520 starts at 519.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, false)]   // behind
    [InlineData(40f, 0f, 10f, false)]   // far off to the right of a 60 degree view
    [InlineData(0f, 0f, 499f, true)]    // just inside the far plane
    [InlineData(0f, 0f, 520f, false)]   // beyond it
    public void Drops_what_lies_outside_the_view_volume(float x, float y, float z, bool drawn)
    {
        var r = Put(new Vector3(x, y, z));
        Assert.Equal(drawn, Drawn().Any(i => i.Renderer == r));
    }

    /// <summary>
    /// The size is half the view height, so 10 shows y from -10 to 10. The cube at 9 spans 8.5 to
    /// 9.5 and stays; the one at 12 starts at 11.5 and is dropped.
    /// </summary>
    [Fact]
    public void Orthographic_views_cull_by_their_half_size()
    {
        _camera.Orthographic = true;
        _camera.OrthographicSize = 10f;
        var inside = Put(new Vector3(0, 9f, 50f));
        var outside = Put(new Vector3(0, 12f, 50f));
        var drawn = Drawn();
        Assert.Contains(drawn, i => i.Renderer == inside);
        Assert.DoesNotContain(drawn, i => i.Renderer == outside);
    }

    [Fact]
    public void Layer_masks_and_layer_distances_apply()
    {
        var masked = Put(new Vector3(0, 0, 10f), layer: 3);
        var nearDetail = Put(new Vector3(0, 0, 50f), layer: 20);
        var farDetail = Put(new Vector3(0, 0, 70f), layer: 20);
        // The mask has one bit per layer, and clearing bit 3 hides that layer alone. Layer 20
        // stays visible but gets its own limit of 60, which splits the cubes at 50 and 70 although
        // both are well inside the far plane.
        _camera.CullingMask = ~(1u << 3);
        _camera.LayerCullDistances[20] = 60f;
        var drawn = Drawn().Select(i => i.Renderer).ToList();
        Assert.DoesNotContain(masked, drawn);
        Assert.Contains(nearDetail, drawn);
        Assert.DoesNotContain(farDetail, drawn);
    }

    /// <summary>
    /// Each level serves up to its own range: the cube to 100, the coarse mesh to 300. At 400
    /// nothing is drawn even though the far plane is at 500. SingleOrDefault turns "not drawn" into
    /// null and throws if the renderer were drawn twice.
    /// </summary>
    [Theory]
    [InlineData(10f, "cube")]
    [InlineData(150f, "coarse")]
    [InlineData(400f, null)]
    public void Level_of_detail_follows_the_distance_and_draws_nothing_beyond_the_last(float distance, string? expected)
    {
        var r = Put(new Vector3(0, 0, distance));
        r.SceneObject.AddComponent<LodGroup>().SetLevels(new LodLevel(_cube, 100f), new LodLevel(_coarse, 300f));
        var item = Drawn().Where(i => i.Renderer == r).Select(i => i.Mesh.Name).SingleOrDefault();
        Assert.Equal(expected, item);
    }

    /// <summary>
    /// At 400 the only level, ending at 100, has run out, so an enabled group would draw nothing.
    /// That level holds the coarse mesh, so the name "cube" shows the renderer's own mesh was used.
    /// </summary>
    [Fact]
    public void A_disabled_level_of_detail_group_draws_the_renderers_own_mesh_at_any_range()
    {
        var r = Put(new Vector3(0, 0, 400f));
        var lod = r.SceneObject.AddComponent<LodGroup>();
        lod.SetLevels(new LodLevel(_coarse, 100f));
        lod.Enabled = false;
        Assert.Equal("cube", Drawn().Single(i => i.Renderer == r).Mesh.Name);
    }

    /// <summary>
    /// One pass object is run twice on purpose: bounds kept from the first run, or results not
    /// cleared before the second, would leave the cube in the list.
    /// </summary>
    [Fact]
    public void Moved_objects_are_culled_where_they_are_now()
    {
        var r = Put(new Vector3(0, 0, 10f));
        var pass = new CullingPass();
        pass.Run(_camera, _host.Rendering.Renderers);
        Assert.Single(pass.Opaque);
        r.Transform.Position = new Vector3(0, 0, -10f);
        pass.Run(_camera, _host.Rendering.Renderers);
        Assert.Empty(pass.Opaque);
    }

    /// <summary>
    /// Near-to-far order lets close opaque surfaces hide later ones, while blending needs
    /// far-to-near. The cubes are added out of order so that insertion order cannot pass. Distances
    /// run to the nearest face, so a cube at 10 gives 9.5. A box has 6 faces of 2 triangles, hence
    /// 12 per item.
    /// </summary>
    [Fact]
    public void Opaque_items_come_nearest_first_and_transparent_ones_furthest_first()
    {
        Put(new Vector3(0, 0, 30f));
        Put(new Vector3(0, 0, 10f));
        Put(new Vector3(0, 0, 20f));
        Put(new Vector3(0, 0, 15f), transparent: true);
        Put(new Vector3(0, 0, 40f), transparent: true);
        var pass = new CullingPass();
        pass.Run(_camera, _host.Rendering.Renderers);
        Assert.Equal(new[] { 9.5f, 19.5f, 29.5f }, pass.Opaque.Select(i => i.Distance));
        Assert.Equal(new[] { 39.5f, 14.5f }, pass.Transparent.Select(i => i.Distance));
        Assert.Equal(5, pass.Stats.DrawCalls);
        Assert.Equal(5 * 12, pass.Stats.Triangles);
    }

    /// <summary>
    /// The second range, 50, lies below the first, 100, so the coarse level could never be reached;
    /// SetLevels rejects the list.
    /// </summary>
    [Fact]
    public void Level_ranges_must_increase()
    {
        var lod = Put(Vector3.Zero).SceneObject.AddComponent<LodGroup>();
        Assert.Throws<ArgumentException>(() => lod.SetLevels(new LodLevel(_cube, 100f), new LodLevel(_coarse, 50f)));
    }
}

/// <summary>Instanced batches are culled as a whole by the same rules.</summary>
public sealed class InstancedCullingTests : IDisposable
{
    private readonly GameHost _host = HeadlessBackend.CreateHost(seed: 1);
    private readonly IDisposable _current;
    private readonly Mesh _cube = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("cube");
    private readonly Camera _camera;

    public InstancedCullingTests()
    {
        _current = _host.MakeCurrent();
        _camera = _host.CreateObject("cam").AddComponent<Camera>();
        // Far enough that the level cases up to 250 are decided by their ranges and not by the far
        // plane.
        _camera.FarClip = 1000f;
    }

    public void Dispose()
    {
        _current.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Offsets are relative to the batch object, so an instance's world position is the batch
    /// position plus its offset. The second level has a null mesh: from 100 to 200 the batch is
    /// within a level that draws nothing.
    /// </summary>
    private InstancedRenderer Batch(Vector3 at, params Vector3[] offsets)
    {
        var o = _host.CreateObject("batch");
        o.Transform.Position = at;
        var r = o.AddComponent<InstancedRenderer>();
        r.Set(offsets.Select(Matrix4x4.CreateTranslation).ToArray(), new LodLevel(_cube, 100f), new LodLevel(null, 200f));
        return r;
    }

    /// <summary>
    /// The instances stand at z = -20 and at -20 + 40 = 20. One visible instance keeps the whole
    /// batch, so the triangle count includes the hidden one: 2 x 12 = 24.
    /// </summary>
    [Fact]
    public void A_batch_is_kept_while_any_instance_is_in_view_and_counts_every_instance()
    {
        // The batch's origin is behind the camera, one instance in front.
        var r = Batch(new Vector3(0, 0, -20f), Vector3.Zero, new Vector3(0, 0, 40f));
        var pass = new CullingPass();
        pass.RunInstanced(_camera, _host.Instancing.Batches);
        Assert.Same(r, Assert.Single(pass.Instanced).Batch);
        Assert.Equal(2 * 12, pass.InstancedStats.Triangles);
    }

    [Theory]
    [InlineData(50f, true)]
    [InlineData(150f, false)]   // the second level draws nothing
    [InlineData(250f, false)]   // beyond every level
    public void A_batch_follows_its_levels(float distance, bool drawn)
    {
        Batch(new Vector3(0, 0, distance), Vector3.Zero);
        var pass = new CullingPass();
        pass.RunInstanced(_camera, _host.Instancing.Batches);
        Assert.Equal(drawn, pass.Instanced.Count == 1);
    }

    /// <summary>
    /// Runs no culling pass: disabling must remove the batch from the host's own collection, which
    /// is what a pass is given to walk.
    /// </summary>
    [Fact]
    public void Disabled_batches_leave_the_world()
    {
        var r = Batch(new Vector3(0, 0, 10f), Vector3.Zero);
        Assert.Contains(r, _host.Instancing.Batches);
        r.Enabled = false;
        Assert.DoesNotContain(r, _host.Instancing.Batches);
    }
}
