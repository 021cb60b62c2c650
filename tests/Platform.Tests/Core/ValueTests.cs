/*
 * Checks the small value types and conversions that the rest of the platform builds on: random
 * draws, Euler angles, transform poses, rich text, interface layout and camera projection. The
 * tests share no state. Those that need scene objects create their own headless host and make it
 * current before building anything in it. Expected numbers are worked out by hand, mostly to four
 * decimals, because rotations leave small rounding errors.
 */
using System.Numerics;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;
using Islefall.Platform.UI;

namespace Islefall.Platform.Tests.Core;

public class ValueTests
{
    [Fact]
    public void Whole_number_draws_include_both_ends_and_a_seed_repeats_the_sequence()
    {
        var rng = new Rng(7);
        var seen = new HashSet<int>();
        // With 20 possible values, 2000 draws leave practically no chance of missing one, and the
        // fixed seed makes the result the same on every run.
        for (var i = 0; i < 2000; i++)
        {
            var v = rng.Range(20, 39);
            Assert.InRange(v, 20, 39);
            seen.Add(v);
        }
        // 20 to 39 inclusive is 20 values; an exclusive upper end would give only 19.
        Assert.Equal(20, seen.Count);
        var a = new Rng(99);
        var b = new Rng(99);
        for (var i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
        Assert.NotEqual(new Rng(1).NextUInt(), new Rng(2).NextUInt());
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]     // a positive yaw turns forward toward +x
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]    // a negative pitch looks up
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void Euler_angles_turn_forward_as_the_game_expects(float x, float y, float z, float fx, float fy, float fz)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(x, y, z));
        Assert.Equal(fx, forward.X, 4);
        Assert.Equal(fy, forward.Y, 4);
        Assert.Equal(fz, forward.Z, 4);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 275f, 5f)]
    [InlineData(45f, 0f, 180f)]
    [InlineData(0f, 359f, 0f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var e = MathEx.ToEuler(MathEx.Euler(x, y, z));
        var back = MathEx.Euler(e);
        var original = MathEx.Euler(x, y, z);
        // Different angle triples can describe one rotation, so the rotations are compared and not
        // the angles. The absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(back, original)) > 0.9999f);
        Assert.InRange(e.X, 0f, 360f);
        Assert.InRange(e.Y, 0f, 360f);
    }

    [Fact]
    public void Child_transforms_follow_parent_pose_and_keep_world_pose_on_reparent()
    {
        using var host = HeadlessBackend.CreateHost();
        using var _ = host.MakeCurrent();
        var parent = host.CreateObject("p");
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathEx.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        // The child's local z of 2 is doubled by the parent's scale to 4, and the yaw of 90 turns
        // it onto +x: 10 + 4 = 14, with z back at 0.
        Assert.Equal(14f, child.Transform.Position.X, 4);
        Assert.Equal(0f, child.Transform.Position.Z, 4);
        var world = child.Transform.Position;
        child.Transform.SetParent(null);
        Assert.Equal(world, child.Transform.Position);
        // Detaching moves the parent's scale into the child's own local scale, so its world size
        // stays the same.
        Assert.Equal(new Vector3(2, 2, 2), child.Transform.LocalScale);
        // A position containing NaN must be ignored, leaving the earlier x of 10.
        parent.Transform.Position = new Vector3(float.NaN, 0, 0);
        Assert.Equal(10f, parent.Transform.Position.X);
    }

    /// <summary>
    /// Six hex digits imply full alpha and eight carry their own. Unknown tags and a closing tag
    /// with nothing open stay in the text as written.
    /// </summary>
    [Theory]
    [InlineData("plain", new[] { "plain|FFFFFFFF" })]
    [InlineData("<color=#FF0000>Red</color> and", new[] { "Red|FF0000FF", " and|FFFFFFFF" })]
    [InlineData("<color=#00FF0080>half</color>", new[] { "half|00FF0080" })]
    [InlineData("<color=yellow>Y</color><b>B</b>", new[] { "Y|FFEB04FF", "B|FFFFFFFF|b" })]
    [InlineData("a < b </color> <nope>", new[] { "a < b </color> <nope>|FFFFFFFF" })]
    public void Rich_text_splits_into_coloured_runs(string text, string[] expected)
    {
        var runs = RichText.Parse(text, Color.White)
            .Select(r => $"{r.Text}|{r.Color.R:X2}{r.Color.G:X2}{r.Color.B:X2}{r.Color.A:X2}{(r.Bold ? "|b" : "")}");
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void Interface_rectangles_scale_from_the_reference_screen()
    {
        using var host = new GameHost(new HostOptions(), new HeadlessBackend(width: 1920, height: 1080));
        UiRect rect;
        using (host.MakeCurrent())
        {
            var canvas = UiFactory.Canvas(host, "c");
            rect = UiFactory.Element(canvas.Transform, "e", new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(100, 50));
        }
        host.Ui.Layout();
        // The scale here is 1.5, so the offset of 20 becomes 30 and the size 100 by 50 becomes 150
        // by 75. The element hangs inward from the (1, 1) corner, which puts its origin at (1740,
        // 975).
        Assert.Equal(new RectF(1920 - 30 - 150, 1080 - 30 - 75, 150, 75), rect.ScreenRect);
    }

    [Fact]
    public void A_camera_ray_through_the_centre_points_forward()
    {
        using var host = HeadlessBackend.CreateHost();
        using var _ = host.MakeCurrent();
        var o = host.CreateObject("cam");
        o.Transform.Rotation = MathEx.Euler(0, 90, 0);
        var cam = o.AddComponent<Camera>();
        var ray = cam.ScreenPointToRay(new Vector2(640, 360));
        Assert.Equal(1f, ray.Direction.X, 4);
        // The reverse trip: a point straight ahead along +x must land on the same pixel the ray
        // went through.
        var screen = cam.WorldToScreenPoint(new Vector3(10, 0, 0));
        Assert.Equal(640f, screen.X, 2);
        Assert.Equal(360f, screen.Y, 2);
    }
}
