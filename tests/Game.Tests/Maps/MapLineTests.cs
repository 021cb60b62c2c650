/*
 * Exercises the line object on its own, without a character: its starting state, the heading and
 * length worked out from its two ends, the pose SetLine gives it, and the scrolling of its
 * texture. The constructor makes a headless host current and builds one line on it, and xUnit
 * repeats this for each test case, so no state carries over. Tests write the ends and call the
 * calculations directly, or call SetLine and read the transform and material, or step the host to
 * see the scrolling.
 */
using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Maps;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Maps;

public class MapLineTests : IDisposable
{
    private readonly GameHost _host = HeadlessBackend.CreateHost(seed: 2);
    private readonly IDisposable _current;
    private readonly MapLine _line;
    private readonly Material _shared = new(Color.White);

    public MapLineTests()
    {
        _current = _host.MakeCurrent();
        var o = _host.CreateObject("MapLine");
        // The renderer and its material are in place before the line is added, because the line
        // takes its material from there and puts its own in its stead.
        o.AddComponent<MeshRenderer>().Material = _shared;
        _line = o.AddComponent<MapLine>();
    }

    public void Dispose()
    {
        _current.Dispose();
        _host.Dispose();
    }

    /// <summary>Where a point of the 10 by 10 line plane ends up in the world.</summary>
    private Vector3 PlanePoint(float x, float z) => Vector3.Transform(new Vector3(x, 0f, z), _line.Transform.LocalToWorldMatrix);

    [Fact]
    public void Starts_still_with_its_own_material()
    {
        Assert.Same(_line, MapLine.Instance);
        Assert.False(_line.isMove);
        Assert.Equal(new Vector2(0f, 0.01f), _line.moveDir);
        Assert.Equal(new Vector2(0f, 100f), _line.resetOffset);
        Assert.Equal(Vector3.One, _line.startPos);
        // Scrolling and tiling are written to the material, so with a shared one they would show
        // on every other object that uses it.
        Assert.NotSame(_shared, _line.material);
        Assert.Same(_line.material, _line.GetComponent<MeshRenderer>()!.Material);
    }

    /// <summary>
    /// Headings are degrees from +z towards +x and are not wrapped to one turn: they run from −90
    /// up to 270. Going from (300, 0) to the origin gives −90, but from (300, 5) the end also lies
    /// slightly towards −z, and the result is 180 + atan(300 / 5) = 269.045.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 100f, 0f)]
    [InlineData(0f, 0f, 100f, 0f, 90f)]
    [InlineData(0f, 0f, 100f, 100f, 45f)]
    [InlineData(0f, 0f, 100f, -100f, 135f)]
    [InlineData(0f, 0f, -100f, 100f, -45f)]
    [InlineData(0f, 0f, -100f, -100f, 225f)]
    [InlineData(0f, 0f, 0f, -100f, 180f)]
    [InlineData(300f, 0f, 0f, 0f, -90f)]
    [InlineData(300f, 5f, 0f, 0f, 269.045f)]
    public void The_heading_runs_from_start_to_end(float sx, float sz, float ex, float ez, float heading)
    {
        // The heights differ on purpose: the heading and the length must come from x and z alone.
        _line.startPos = new Vector3(sx, 7f, sz);
        _line.endPos = new Vector3(ex, -3f, ez);
        Assert.Equal(heading, _line.CalLineAngle(), 3);
        var dx = sx - ex;
        var dz = sz - ez;
        Assert.Equal(MathF.Sqrt(dx * dx + dz * dz), _line.CalLineLong(), 3);
    }

    [Theory]
    [InlineData(10f, 20f, 310f, 20f)]
    [InlineData(-2306f, 2872f, -1900f, 2400f)]
    [InlineData(50f, 0f, 50f, -400f)]
    public void Spans_from_the_player_to_the_zone_centre(float px, float pz, float cx, float cz)
    {
        var player = new Vector3(px, 12f, pz);
        var centre = new Vector3(cx, 30f, cz);
        _line.SetLine(player, centre, CharacterControl.SafeZoneLineScale, CharacterControl.SafeZoneLineLength);

        // The plane's far edges, in the middle of its width, sit on the two ends.
        AssertFlatNear(centre, PlanePoint(0f, -5f));
        // The player is at the plane's +z edge, not the −z one, because the finished line's
        // forward points from the centre back to the player.
        AssertFlatNear(player, PlanePoint(0f, 5f));
        Assert.Equal(0.05f * CharacterControl.SafeZoneLineScale, _line.Transform.LocalScale.X, 3);
        Assert.True(_line.isMove);
    }

    [Fact]
    public void A_player_300_east_of_the_centre_gets_the_lengths_and_heading_of_the_table()
    {
        var centre = new Vector3(1000f, 0f, 500f);
        _line.SetLine(centre + new Vector3(300f, 0f, 0f), centre, 200f, 1f);
        Assert.Equal(300f, _line.CalLineLong(), 3);
        Assert.Equal(-90f, _line.rotation.Y, 3);
        // The plane is 10 units long, so a scale of 0.05 × 600 = 30 makes it cover the 300 units
        // between the ends.
        Assert.Equal(0.05f * 600f, _line.Transform.LocalScale.Z, 3);
        // The tiling along the line grows with its length, here three repeats for 300 units, so
        // the pattern is not stretched.
        Assert.Equal(new Vector2(1f, 3f), _line.material!.TextureScale);
        // After the final half turn the line's forward points back at the player, east.
        Assert.True(Vector3.Distance(Vector3.UnitX, _line.Transform.Forward) < 1e-3f, $"{_line.Transform.Forward}");
    }

    [Fact]
    public void Inside_the_zone_the_line_has_no_width_and_no_length()
    {
        _line.SetLine(Vector3.Zero, Vector3.One, 0f, 0f);
        Assert.Equal(0f, _line.Transform.LocalScale.X);
        Assert.Equal(0f, _line.Transform.LocalScale.Z);
        // Even with a length of zero the tiling must stay a finite number, as it goes straight
        // into the material.
        Assert.True(float.IsFinite(_line.material!.TextureScale.Y));
    }

    [Fact]
    public void Ends_one_above_the_other_give_a_finite_pose()
    {
        // The flat distance between these ends is zero although they are 90 apart in height, so
        // there is no direction to take a heading from.
        _line.SetLine(new Vector3(4f, 0f, 4f), new Vector3(4f, 90f, 4f), 200f, 1f);
        Assert.True(MathEx.IsFinite(_line.Transform.Position));
        Assert.True(MathEx.IsFinite(_line.Transform.Rotation));
    }

    [Fact]
    public void The_texture_scrolls_a_step_a_frame_once_the_line_is_set_and_wraps_at_the_reset_offset()
    {
        // These frames run before SetLine, while isMove is still false, so the offset must not
        // change.
        _host.Step(2);
        Assert.Equal(Vector2.Zero, _line.material!.TextureOffset);
        _line.SetLine(Vector3.Zero, new Vector3(0f, 0f, 100f), 200f, 1f);
        _host.Step(3);
        // moveDir is subtracted each frame: three steps of 0.01 give −0.03.
        AssertNear(new Vector2(0f, -0.03f), _line.material.TextureOffset);
        // The offset is put at the limit by hand, and the next frame must set it to exactly zero
        // instead of taking another step.
        _line.material.TextureOffset = _line.resetOffset;
        _host.Step();
        Assert.Equal(Vector2.Zero, _line.material.TextureOffset);
    }

    /// <summary>
    /// Height is ignored because the ends may lie at different heights while the line is compared
    /// only on the ground plane.
    /// </summary>
    private static void AssertFlatNear(Vector3 expected, Vector3 actual)
        => Assert.True(MathF.Abs(expected.X - actual.X) < 0.05f && MathF.Abs(expected.Z - actual.Z) < 0.05f, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
