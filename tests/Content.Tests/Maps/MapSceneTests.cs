/*
 * Checks the map against a running headless game rather than isolated parts. The first class loads
 * the town walk scene and compares what the HUD views, labels, arrow, guide line and zone ring
 * show with what the map camera and the player are doing. The second starts an island match and
 * follows the camera through the flight and through opening and closing the full-screen map. The
 * last needs no host and tests the arrow's frame choice and textures directly. In the scene tests
 * a host is made current before the static Instance properties are read, and input takes effect
 * only once frames are stepped.
 */
using System.Numerics;
using Islefall.Content.Hud;
using Islefall.Content.Island;
using Islefall.Content.Maps;
using Islefall.Game;
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Game.Maps;
using Islefall.Game.Match;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;
using Plane = Islefall.Game.Match.Plane;

namespace Islefall.Content.Tests.Maps;

/// <summary>
/// xUnit builds a new instance of this class for each test case, so a test may move the camera or
/// walk the player without disturbing the next one.
/// </summary>
public class TownWalkMapTests : IDisposable
{
    private readonly GameHost _host;
    private readonly IDisposable _current;

    public TownWalkMapTests()
    {
        _host = HeadlessBackend.CreateHost(seed: 5);
        ContentCatalog.RegisterAll(_host);
        _host.Scenes.Load(TownWalkScene.Name);
        _host.Step(3);
        // Kept for the whole test, because the tests read static Instance properties such as
        // MiniMapCamera.Instance outside a frame step.
        _current = _host.MakeCurrent();
    }

    public void Dispose()
    {
        // Released in the reverse order of the constructor: the host stops being current before it
        // is disposed.
        _current.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Searched for again at each read, so a test takes the position before and after walking
    /// through separate lookups. A scene without a player fails here with a null reference.
    /// </summary>
    private CharacterControl Player => _host.FindObject(o => o.GetComponent<CharacterControl>() != null)!.GetComponent<CharacterControl>()!;

    private Camera MapCamera => MiniMapCamera.Instance!.GetComponent<Camera>()!;

    [Fact]
    public void The_hud_maps_show_the_map_cameras_picture_instead_of_the_placeholders()
    {
        // The corner map shows the picture the camera draws now (its own, of the shown size); the full-screen
        // map the camera's full one, which it draws into while open.
        var refresh = MapCamera.SceneObject.GetComponent<MapCameraRefresh>()!;
        Assert.NotNull(refresh.CornerPicture);
        Assert.Same(refresh.CornerPicture, MapCamera.Target);
        Assert.NotNull(refresh.FullPicture);
        foreach (var (name, picture) in new[] { (HudBuilder.MiniMapViewName, refresh.CornerPicture), (HudBuilder.BigMapViewName, refresh.FullPicture) })
        {
            var view = _host.FindObject(o => o.Name == name)!.GetComponent<UiImage>()!;
            Assert.Same(picture, view.Source);
            Assert.Equal(Color.White, view.Color);
            var placeholders = view.Transform.Children.Where(c => c.SceneObject.Name == MapRig.PlaceholderName).ToList();
            // Assert.All passes on an empty list, so without this check a renamed placeholder
            // would let the test succeed with nothing examined.
            Assert.NotEmpty(placeholders);
            Assert.All(placeholders, c => Assert.False(c.SceneObject.ActiveSelf));
        }
        Assert.Equal(0, _host.Log.Errors);
    }

    [Fact]
    public void The_full_screen_map_names_the_towns_where_the_map_camera_sees_them()
    {
        var data = _host.FindObject(o => o.GetComponent<IslandTerrain>() != null)!.GetComponent<IslandTerrain>()!.Data!;
        var view = _host.FindObject(o => o.Name == HudBuilder.BigMapViewName)!.GetComponent<UiRect>()!;
        var labels = view.Transform.Children.Where(c => c.SceneObject.Name == MapRig.TownLabelName).Select(c => c.SceneObject.GetComponent<UiText>()!).ToList();
        // Together with Single in the loop this pairs labels and towns one to one: no town lacks a
        // label and no label is left over. It relies on town names being distinct.
        Assert.Equal(data.Towns.Count, labels.Count);
        // The camera at the full-screen pose sees each town where its label stands (just below the label).
        var camera = MapCamera;
        // The pose is set by hand instead of opening the map, and no frame is stepped afterwards,
        // so the scene gets no chance to move the camera back before the points are read.
        camera.Transform.SetPositionAndRotation(OfflineMatchController.BigMapCameraPosition, MathEx.Euler(OfflineMatchController.BigMapCameraEuler));
        camera.OrthographicSize = OfflineMatchController.BigMapOrthographicSize;
        foreach (var town in data.Towns)
        {
            var label = labels.Single(l => l.Text == town.Name);
            var seen = camera.WorldToScreenPoint(town.Center3);
            // Turns a pixel position into an offset from the view's centre. A town seen at three
            // quarters of the picture's width gives 0.75 - 0.5 = 0.25, which in a view 400 wide is
            // 100 from the centre.
            var expected = new Vector2(seen.X / camera.PixelWidth - 0.5f, seen.Y / camera.PixelHeight - 0.5f) * view.Size;
            // A label is placed LabelLift lower in Y than its town's point, so adding the lift
            // back makes the two positions comparable. Half a unit is allowed for rounding.
            var at = label.GetComponent<UiRect>()!.Position + new Vector2(0f, MapRig.LabelLift);
            Assert.True(Vector2.Distance(expected, at) < 0.5f, $"{town.Name}: label at {at}, town seen at {expected}");
        }
    }

    [Theory]
    [InlineData(HudBuilder.MiniMapViewName)]
    [InlineData(HudBuilder.BigMapViewName)]
    public void North_is_marked_on_the_side_of_the_view_the_camera_shows_it(string viewName)
    {
        var view = _host.FindObject(o => o.Name == viewName)!.GetComponent<UiRect>()!;
        var north = view.Transform.Children.Single(c => c.SceneObject.Name == MapRig.NorthLabelName).SceneObject.GetComponent<UiRect>()!;
        // A point north of the camera shows on the same side of the picture as the letter (the full-screen
        // map's letter for the camera at the full-screen pose; the corner map's for the turned corner view).
        var camera = MapCamera;
        // Only the full-screen case needs the pose set; the corner case uses the camera as the
        // scene left it after the constructor's three frames.
        if (viewName == HudBuilder.BigMapViewName)
            camera.Transform.SetPositionAndRotation(OfflineMatchController.BigMapCameraPosition, MathEx.Euler(OfflineMatchController.BigMapCameraEuler));
        // Positive Z is north. The point starts on the ground plane under the camera's position
        // and lies 50 units along that axis.
        var seen = camera.WorldToScreenPoint(camera.Transform.Position with { Y = 0f } + Vector3.UnitZ * 50f);
        var side = new Vector2(seen.X / camera.PixelWidth - 0.5f, seen.Y / camera.PixelHeight - 0.5f);
        // Only directions are compared, as the dot product of unit vectors: above 0.99 means they
        // differ by less than about 8 degrees. The distance from the centre is checked separately
        // below.
        Assert.True(Vector2.Dot(Vector2.Normalize(side), Vector2.Normalize(north.Position)) > 0.99f, $"north seen toward {side}, marked at {north.Position}");
        // The view's side edge is 0.5 of its width from the centre, so 0.35 puts the letter at
        // least 70% of the way out.
        Assert.True(north.Position.Length() > view.Size.X * 0.35f, "the letter should sit near the edge");
    }

    [Fact]
    public void The_corner_map_follows_the_walking_player_and_its_arrow_takes_the_heading()
    {
        var start = Player.Transform.Position;
        _host.SetAxis(InputAxes.Vertical, 1f);
        _host.Step(150);
        var p = Player.Transform.Position;
        // Guards the checks below: a player who stayed put would still be under the camera, and
        // following would not have been tested. Height is left out, since slopes change it.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(start.X, start.Z)) > 2f, "the player did not walk");
        var cam = MapCamera.Transform.Position;
        Assert.Equal(MiniMapCamera.Height, cam.Y);
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(cam.X, cam.Z)) < 0.5f, $"map at {cam}, player at {p}");

        var arrow = _host.FindObject(o => o.Name == HudBuilder.HeadingArrowName)!;
        // Read once and used twice: the rotation is compared with the heading, wrapped so that -10
        // and 350 count as equal and rounded to whole degrees, and the same value must also select
        // the picture.
        var turn = arrow.GetComponent<UiRect>()!.Rotation;
        // The map turns with the view: the arrow shows the body's heading against it.
        Assert.Equal(MathEx.Wrap360(Player.Transform.EulerAngles.Y + MiniMapCamera.HeadingOffset - MiniMapCamera.Instance!.viewYaw), MathEx.Wrap360(turn), 0);
        var frames = arrow.GetComponent<HeadingArrowFrames>()!;
        Assert.Same(frames.Frames[HeadingArrowFrames.FrameFor(turn, frames.Frames.Length)], arrow.GetComponent<UiImage>()!.Texture);
    }

    [Fact]
    public void The_guide_line_runs_from_the_player_to_the_next_zone_it_stands_outside()
    {
        var marker = SafeArea.Instance!;
        var p = Player.Transform.Position;
        // Precondition for the guide line: the player must be outside the next zone. The squared
        // distance is compared with the squared radius, so no root is needed.
        Assert.True(Vector3.DistanceSquared(p, marker.Transform.Position) > marker.SafeAreaRadiusSqr, "the town should lie outside the next zone");
        var line = MapLine.Instance!;
        Assert.True(line.isMove);
        Assert.Equal(marker.Transform.Position, line.endPos);
        // The end must match the zone's centre exactly, while the start only has to be within half
        // a unit of the player, measured on the ground.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(line.startPos.X, line.startPos.Z)) < 0.5f);
        Assert.Equal(MapMarks.Layer, line.SceneObject.Layer);

        // The same facts are read again from the captured state, to show that the map's section
        // reports what the live objects hold. Numbers that went through JSON are compared after
        // rounding.
        var dump = _host.State.Capture()["sections"]![MiniMapCamera.StateSection]!;
        Assert.Equal(Player.SceneObject.Name, (string?)dump["Target"]);
        Assert.False((bool)dump["BigMap"]!);
        Assert.Equal(marker.Transform.Position.X, (float)dump["LineEnd"]![0]!, 2);
        Assert.Equal(0.05f * CharacterControl.SafeZoneLineScale, (float)dump["LineWidth"]!, 3);
    }

    [Fact]
    public void Only_the_map_camera_draws_the_marks_and_the_rings_lie_on_the_zones()
    {
        // A culling mask has one bit per layer, so the layer number becomes a shift: layer 3 would
        // be 1 << 3 = 8.
        const uint bit = 1u << MapMarks.Layer;
        Assert.NotEqual(0u, MapCamera.CullingMask & bit);
        var others = _host.Rendering.Cameras.Where(c => c != MapCamera).ToList();
        // Needed because Assert.All accepts an empty list; a scene with only the map camera would
        // prove nothing about the others.
        Assert.NotEmpty(others);
        Assert.All(others, c => Assert.Equal(0u, c.CullingMask & bit));

        var marker = SafeArea.Instance!;
        var ring = _host.FindObject(o => o.Name == MapRig.NextZoneRingName)!;
        var segments = ring.Transform.Children;
        Assert.Equal(MapZoneRing.Segments, segments.Count);
        var centre = marker.Transform.Position;
        foreach (var s in segments)
        {
            Assert.True(s.SceneObject.ActiveInHierarchy);
            Assert.Equal(MapMarks.Layer, s.SceneObject.Layer);
            var d = Vector2.Distance(new Vector2(s.Position.X, s.Position.Z), new Vector2(centre.X, centre.Z));
            // A segment lies on the ring when its ground distance from the zone's centre equals
            // the radius, here compared to one decimal.
            Assert.Equal(marker.SafeAreaRadius, d, 1);
        }
    }
}

[Trait("Category", "Slow")]
public class MatchMapTests
{
    [Fact]
    public void The_map_follows_the_plane_and_the_map_key_opens_and_closes_the_whole_island()
    {
        using var host = TestScenes.IslandMatch(seed: 6, frames: 3);
        // Declared after the host, so it is disposed first. The underscore is an ordinary variable
        // here, not a discard, and keeps the host current to the end of the test.
        using var _ = host.MakeCurrent();
        var map = MiniMapCamera.Instance!;
        var plane = Plane.Instance!;
        Assert.Same(plane.Transform, map.target);
        var camera = map.GetComponent<Camera>()!;
        // Compared exactly, on X and Z only: the camera takes the plane's place on the ground but
        // keeps its own height.
        Assert.Equal(new Vector2(plane.Transform.Position.X, plane.Transform.Position.Z), new Vector2(camera.Transform.Position.X, camera.Transform.Position.Z));
        Assert.Equal(OfflineMatchController.MiniMapOrthographicSize, camera.OrthographicSize);
        // The marks' layer is drawn by the map camera in a match too (the vehicles' hidden layer once took it along).
        Assert.NotEqual(0u, camera.CullingMask & (1u << MapMarks.Layer));
        // Before the jump the plane's course crosses the map from its start to its end.
        var path = host.FindObject(o => o.GetComponent<MapPlanePath>() != null)!.GetComponent<MapPlanePath>()!;
        Assert.True(path.Shown);
        var segment = path.Segment!;
        Assert.True(segment.SceneObject.ActiveInHierarchy);
        Assert.Equal(MapMarks.Layer, segment.SceneObject.Layer);
        // The course is one object stretched along its local Z and centred between the ends. A
        // course from X -1000 to 1000 at the same Z would need a Z scale of 2000 and a middle at X
        // 0.
        Assert.Equal(Vector2.Distance(new Vector2(plane.left.X, plane.left.Z), new Vector2(plane.right.X, plane.right.Z)), segment.LocalScale.Z, 1);
        var mid = (plane.left + plane.right) * 0.5f;
        Assert.Equal(new Vector2(mid.X, mid.Z), new Vector2(segment.Position.X, segment.Position.Z));

        // The press is consumed by the following step, and that single frame must switch the flag,
        // both HUD panels, the player's mark and the camera pose.
        host.Press(InputButtons.Map);
        host.Step();
        var ui = GamingUI.Instance!;
        Assert.True(map.isBigMap);
        Assert.True(ui.bigMap!.ActiveSelf);
        Assert.False(ui.miniMap!.ActiveSelf);
        Assert.True(PlayerConvas.Instance!.SceneObject.ActiveSelf);
        Assert.Equal(OfflineMatchController.BigMapCameraPosition, camera.Transform.Position);
        host.Step();
        // The plane has moved on since the map opened, so this shows that the mark keeps following
        // it while the camera stays at its fixed pose.
        var mark = PlayerConvas.Instance.Transform.Position;
        Assert.Equal(new Vector2(plane.Transform.Position.X, plane.Transform.Position.Z), new Vector2(mark.X, mark.Z));
        // Above the followed object, within the map camera's depth.
        Assert.InRange(camera.WorldToScreenPoint(mark).Z, camera.NearClip, camera.FarClip);
        Assert.Equal(OfflineMatchController.BigMapOrthographicSize, camera.OrthographicSize);

        host.Step(5);
        host.Press(InputButtons.Map);
        host.Step(2);
        // The second press must undo all that the first one changed, including the camera's size
        // and height, or the corner map would stay zoomed out.
        Assert.False(map.isBigMap);
        Assert.False(ui.bigMap.ActiveSelf);
        Assert.False(PlayerConvas.Instance!.SceneObject.ActiveSelf);
        Assert.Equal(OfflineMatchController.MiniMapOrthographicSize, camera.OrthographicSize);
        Assert.Equal(MiniMapCamera.Height, camera.Transform.Position.Y);
        Assert.Equal(0, host.Log.Errors);
    }
}

public class MapMarkTests
{
    /// <summary>
    /// With 72 frames each covers 5 degrees and the nearest wins: 2.4 / 5 = 0.48 gives 0, 2.6 / 5 =
    /// 0.52 gives 1. Turns wrap both ways: -90 is 270, frame 54; 358 rounds to 72, which is 0
    /// again; 725 is 5, frame 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 72, 0)]
    [InlineData(2.4f, 72, 0)]
    [InlineData(2.6f, 72, 1)]
    [InlineData(90f, 72, 18)]
    [InlineData(-90f, 72, 54)]
    [InlineData(358f, 72, 0)]
    [InlineData(725f, 72, 1)]
    public void The_arrow_picks_the_frame_nearest_its_turn(float degrees, int frames, int expected)
        => Assert.Equal(expected, HeadingArrowFrames.FrameFor(degrees, frames));

    /// <summary>
    /// The frames are quarter turns, with Y pointing down: the tip goes from up (0, -1) to right,
    /// down and left.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1)]
    [InlineData(18, 1, 0)]
    [InlineData(36, 0, 1)]
    [InlineData(54, -1, 0)]
    public void Arrow_frames_turn_clockwise_on_screen(int frame, int tipX, int tipY)
    {
        var texture = MapMarks.ArrowTextures()[frame];
        // Ahead of the centre lies the arrow's body; behind it, the notch between its wings is clear.
        Assert.True(AlphaAt(texture, 0.6f * tipX, 0.6f * tipY) > 200, "no arrow ahead");
        Assert.True(AlphaAt(texture, -0.6f * tipX, -0.6f * tipY) < 60, "arrow behind");
    }

    /// <summary>The opacity at a point given in fractions of the half size from the centre (y down).</summary>
    private static int AlphaAt(Texture t, float x, float y)
    {
        // Maps -1..1 to pixels: 0.6 on a texture 64 wide gives 1.6 * 0.5 * 64 = 51.2, so column
        // 51. A value of 1 would land one past the edge, so callers stay below it.
        var px = (int)((x + 1f) * 0.5f * t.Width);
        var py = (int)((y + 1f) * 0.5f * t.Height);
        return t.Pixels[py * t.Width + px].A;
    }
}
