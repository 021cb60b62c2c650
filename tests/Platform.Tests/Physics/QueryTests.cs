/*
 * Checks what rays, line segments and spheres find in a physics world: which collider, how far
 * off, and in what order when several are listed. Six tests take a stepped host from Scene, make
 * it current and query the same row of boxes; the terrain test builds its own world, and the last
 * test needs no host at all. The expected numbers are worked out from the box positions, so moving
 * a box in Scene means recomputing the tables and the literals in the tests.
 */
using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;
using Islefall.Platform.Time;

namespace Islefall.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Along +x from (0, 1, 0): a trigger at x = 2, an Ignore Raycast box at 3, a wall at 5, an Enemy box at 10;
    /// the ground (layer 15) below; all boxes 1 unit wide.
    /// </summary>
    private static GameHost Scene()
    {
        var host = PhysicsFixtures.Host();
        // This scope ends when the method returns, so a caller has to make the host current again
        // for itself. In the tests the scope is declared after the host and is therefore disposed
        // before it.
        using var _ = host.MakeCurrent();
        PhysicsFixtures.StaticBox(host, "Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), TestLayers.Walkable);
        PhysicsFixtures.StaticBox(host, "Trigger", new Vector3(2, 1, 0), Vector3.One).IsTrigger = true;
        PhysicsFixtures.StaticBox(host, "Ignored", new Vector3(3, 1, 0), Vector3.One, Layers.IgnoreRaycast);
        PhysicsFixtures.StaticBox(host, "Wall", new Vector3(5, 1, 0), Vector3.One);
        PhysicsFixtures.StaticBox(host, "Bot", new Vector3(10, 1, 0), Vector3.One, TestLayers.Enemy);
        // One step runs before the host is handed out, so the tests query a world that already
        // holds the boxes.
        host.Step();
        return host;
    }

    /// <summary>
    /// A distance is the box centre less half its width: the wall at 5 gives 4.5, so a reach of 4
    /// finds nothing. "All but default" gets as far as the bot because the wall and the trigger are
    /// on the default layer and LayerMask.All leaves out Ignore Raycast.
    /// </summary>
    public static TheoryData<string, uint?, bool, float, string?, float> Rays => new()
    {
        // case, mask bits (null: default), include triggers, max distance, expected object, expected distance
        { "default mask skips trigger and Ignore Raycast", null, false, 100f, "Wall", 4.5f },
        { "triggers when asked", null, true, 100f, "Trigger", 1.5f },
        { "Ignore Raycast only when named", LayerMask.Only(Layers.IgnoreRaycast).Bits, false, 100f, "Ignored", 2.5f },
        { "everything includes Ignore Raycast", LayerMask.Everything.Bits, false, 100f, "Ignored", 2.5f },
        { "enemy layer only", LayerMask.Only(TestLayers.Enemy).Bits, false, 100f, "Bot", 9.5f },
        { "all but default", LayerMask.All.Without(Layers.Default).Bits, false, 100f, "Bot", 9.5f },
        { "too short", null, false, 4f, null, 0f },
        { "ground layer only misses sideways", LayerMask.Only(TestLayers.Walkable).Bits, false, 100f, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Ray_casts_honour_masks_triggers_and_distance(string name, uint? mask, bool triggers, float max, string? expected, float distance)
    {
        using var host = Scene();
        using var _ = host.MakeCurrent();
        // A null stays null, so the query applies its own default mask; a mask with no bits set
        // would be a different request.
        var m = mask.HasValue ? new LayerMask(mask.Value) : (LayerMask?)null;
        var found = host.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var hit, max, m, triggers);
        Assert.True(found == (expected != null), name);
        // On an expected miss there is no hit to examine.
        if (expected == null) return;
        Assert.Equal(expected, hit.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
        // Compared exactly, without the rounding used for the distance. The expected halves, such
        // as 4.5, have exact float values.
        Assert.Equal(new Vector3(distance, 1, 0), hit.Point);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-3f, name);
        // The boxes in Scene have no parent, so each is its own root.
        Assert.Same(hit.Transform, hit.Root);
    }

    [Fact]
    public void Ray_casts_report_every_hit_in_order_and_the_root_of_a_child_collider()
    {
        using var host = Scene();
        using var _ = host.MakeCurrent();
        var parent = host.CreateObject("Car");
        parent.Transform.Position = new Vector3(20, 1, 0);
        var child = host.CreateObject("Door", parent.Transform);
        child.Transform.LocalPosition = Vector3.Zero;
        // The collider sits on the child only, so a hit names Door while its root leads up to Car.
        child.AddComponent<BoxCollider>();
        // Car and Door were added after the step inside Scene, so the world is stepped again
        // before the query.
        host.Step();
        var hits = new List<RaycastHit>();
        host.Physics.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitX, hits, 100f, LayerMask.Everything, includeTriggers: true);
        // Nearest first: 1.5, 2.5, 4.5, 9.5 and 19.5. Ground is absent even with every layer asked
        // for, because the ray runs level at y = 1 above its top at y = 0.
        Assert.Equal(new[] { "Trigger", "Ignored", "Wall", "Bot", "Door" }, hits.Select(h => h.SceneObject.Name));
        Assert.Equal("Car", hits[^1].Root.SceneObject.Name);
        // Down onto the ground layer.
        Assert.True(host.Physics.Raycast(new Vector3(7, 5, 0), -Vector3.UnitY, out var down, float.PositiveInfinity, LayerMask.Only(TestLayers.Walkable)));
        // The ground box is centred at -0.5 and 1 high, so its top is at 0, 5 below the start. At
        // x = 7 the ray drops between the wall, which ends at 5.5, and the bot, which begins at
        // 9.5.
        Assert.Equal(5f, down.Distance, 3);
        Assert.True(Vector3.Distance(Vector3.UnitY, down.Normal) < 1e-3f);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it()
    {
        using var host = Scene();
        using var _ = host.MakeCurrent();
        Assert.True(host.Physics.Raycast(new Vector3(5, 1, 0), Vector3.UnitX, out var hit));
        Assert.Equal("Bot", hit.SceneObject.Name);
        // With only the default layer asked for, the one solid box is the wall the ray starts in;
        // the trigger lies behind the start, so nothing is left to hit.
        Assert.False(host.Physics.Raycast(new Vector3(5, 1, 0), Vector3.UnitX, 100f, LayerMask.Only(Layers.Default)));
    }

    /// <summary>
    /// The wall's near face is at x = 4.5, so a segment to 6 meets it and one to 4.4 ends 0.1
    /// short, having crossed the trigger and the Ignore Raycast box unreported. The last segment
    /// sinks from y = 1 to -1 over 20 units and enters the ground at x = 10.
    /// </summary>
    [Theory]
    [InlineData(6f, 1f, null, true, "blocked by the wall")]
    [InlineData(4.4f, 1f, null, false, "stops short of the wall")]
    [InlineData(20f, 1f, TestLayers.Walkable, false, "wall not on the mask")]
    [InlineData(20f, -1f, TestLayers.Walkable, true, "segment into the ground")]
    public void Line_casts_report_whether_the_segment_meets_a_collider(float toX, float toY, int? layer, bool expected, string name)
    {
        using var host = Scene();
        using var _ = host.MakeCurrent();
        var mask = layer.HasValue ? LayerMask.Only(layer.Value) : (LayerMask?)null;
        var met = host.Physics.Linecast(new Vector3(0, 1, 0), new Vector3(toX, toY, 0), out var hit, mask);
        Assert.True(expected == met, name);
        // In the ground case the hit is about 10.05 along a segment of about 20.10.
        if (met) Assert.True(hit.Distance <= Vector3.Distance(new Vector3(0, 1, 0), new Vector3(toX, toY, 0)));
    }

    /// <summary>
    /// The first centre is 0.7 from the wall's side at z = 0.5, so radius 1 reaches it and 0.5 does
    /// not. The centre at x = 2.5 lies where the trigger and the ignored box touch, so mask and
    /// flag alone decide what is listed. Over the ground, radius 2 reaches down to -0.5 from a
    /// height of 1.5 but only to 0.5 from 2.5.
    /// </summary>
    public static TheoryData<Vector3, float, uint?, bool, string[]> Spheres => new()
    {
        { new Vector3(5, 1.5f, 1.2f), 1f, null, false, new[] { "Wall" } },
        { new Vector3(5, 1.5f, 1.2f), 0.5f, null, false, Array.Empty<string>() },
        { new Vector3(2.5f, 1, 0), 0.6f, null, false, Array.Empty<string>() },
        { new Vector3(2.5f, 1, 0), 0.6f, null, true, new[] { "Trigger" } },
        { new Vector3(2.5f, 1, 0), 0.6f, LayerMask.Everything.Bits, true, new[] { "Trigger", "Ignored" } },
        { new Vector3(0, 1.5f, 0), 2f, LayerMask.Only(TestLayers.Walkable, 20).Bits, false, new[] { "Ground" } },
        { new Vector3(0, 2.5f, 0), 2f, LayerMask.Only(TestLayers.Walkable, 20).Bits, false, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void Sphere_overlaps_honour_masks_and_triggers(Vector3 center, float radius, uint? mask, bool triggers, string[] expected)
    {
        using var host = Scene();
        using var _ = host.MakeCurrent();
        var m = mask.HasValue ? new LayerMask(mask.Value) : (LayerMask?)null;
        var found = new List<Collider>();
        host.Physics.OverlapSphere(center, radius, found, m, triggers);
        // Compares order as well as content, so the trigger has to be listed before the ignored
        // box.
        Assert.Equal(expected, found.Select(c => c.Name));
        // The yes-or-no query must agree with the list: true exactly when something is expected in
        // it.
        Assert.Equal(expected.Length > 0, host.Physics.CheckSphere(center, radius, m, triggers));
    }

    [Fact]
    public void Sphere_casts_find_the_first_collider_ahead_but_not_one_they_start_in()
    {
        using var host = Scene();
        using var _ = host.MakeCurrent();
        Assert.True(host.Physics.SphereCast(new Vector3(0, 1, 0.8f), 0.5f, Vector3.UnitX, out var hit, 100f));
        Assert.Equal("Wall", hit.SceneObject.Name);
        // The centre passes 0.3 beside the wall's edge at z = 0.5, so a bare ray would miss. The
        // sphere touches when its centre is sqrt(0.25 - 0.09) = 0.4 before x = 4.5, a distance of
        // 4.1.
        Assert.InRange(hit.Distance, 4.0f, 4.5f);
        // Starting inside the wall it passes through to the bot.
        Assert.True(host.Physics.SphereCast(new Vector3(5, 1, 0), 0.3f, Vector3.UnitX, out hit, 100f));
        Assert.Equal("Bot", hit.SceneObject.Name);
    }

    [Fact]
    public void Queries_meet_the_terrain_everywhere_from_above_and_never_from_below()
    {
        using var host = PhysicsFixtures.Host();
        using var _ = host.MakeCurrent();
        var field = PhysicsFixtures.Field(samples: 33, cell: 2f, slope: 0.25f);
        PhysicsFixtures.Terrain(host, field);
        host.Step();
        // A constant seed, so a failure comes back at the same points.
        var rng = new Rng(7);
        for (var i = 0; i < 50; i++)
        {
            var x = rng.Range(-20f, 20f);
            var z = rng.Range(-20f, 20f);
            var h = field.HeightAt(x, z);
            Assert.True(host.Physics.Raycast(new Vector3(x, h + 10, z), -Vector3.UnitY, out var hit, 100f, LayerMask.Only(TestLayers.Walkable)));
            Assert.Equal(10f, hit.Distance, 2);
            Assert.True(Vector3.Distance(field.NormalAt(x, z), hit.Normal) < 1e-3f);
            // A slanted ray crossing many cells lands on the surface too.
            var from = new Vector3(x - 20, h + 30, z + 5);
            // Over level ground this ray would land at (x + 5, h, z): 25 along x while falling 30.
            Assert.True(host.Physics.Raycast(from, Vector3.Normalize(new Vector3(1, -1.2f, -0.2f)), out var slant));
            // The height is looked up where the ray landed, since the slope shifts that point.
            Assert.Equal(field.HeightAt(slant.Point.X, slant.Point.Z), slant.Point.Y, 2);
            // Starting 1 below the surface and going up, the ray passes through: the terrain is
            // met from its upper side only.
            Assert.False(host.Physics.Raycast(new Vector3(x, h - 1, z), Vector3.UnitY, 100f));
        }
        Assert.True(host.Physics.CheckSphere(new Vector3(0, field.HeightAt(0, 0) + 1.5f, 0), 2f, LayerMask.Only(TestLayers.Walkable)));
        Assert.False(host.Physics.CheckSphere(new Vector3(0, field.HeightAt(0, 0) + 2.5f, 0), 2f, LayerMask.Only(TestLayers.Walkable)));
        // The same sphere that touched the terrain above finds nothing once the mask names another
        // layer.
        Assert.False(host.Physics.CheckSphere(new Vector3(0, field.HeightAt(0, 0) + 1.5f, 0), 2f, LayerMask.Only(TestLayers.NoZoneGround)));
        Assert.True(host.Physics.SphereCast(new Vector3(0, 20, 0), 1f, -Vector3.UnitY, out var sh, 50f));
        // On a slope the sphere touches beside its lowest point, so its centre stops 1 / normal.Y
        // above the surface, not 1. At a gradient of 0.25 that is about 1.03.
        Assert.Equal(20f - field.HeightAt(0, 0) - 1f / field.NormalAt(0, 0).Y, sh.Distance, 1);
    }

    [Fact]
    public void Layer_names_and_masks_agree()
    {
        Assert.Equal(Layers.IgnoreRaycast, Layers.NameToLayer("Ignore Raycast"));
        Assert.Equal(Layers.Default, Layers.NameToLayer("Default"));
        // The engine names only its own layers; the game's layers are numbers in the game's table.
        Assert.Equal(-1, Layers.NameToLayer("Enemy"));
        Assert.Equal("Ignore Raycast", Layers.LayerToName(2));
        Assert.Equal("", Layers.LayerToName(TestLayers.Walkable));
        Assert.False(LayerMask.All.Has(Layers.IgnoreRaycast));
        Assert.True(LayerMask.All.Has(TestLayers.Enemy));
        // A name the engine does not know adds no layer to the mask and raises no error.
        Assert.Equal(LayerMask.Only(0, 2), LayerMask.FromNames("Default", "Ignore Raycast", "Enemy"));
    }
}
