/*
 * Checks when the map camera redraws, into which picture, and whom the map views follow. The first
 * tests move, turn or zoom a bare camera one step at a time and read after each step whether it
 * drew, so each check depends on the steps before it. Others cover the picture's size and the
 * switch between corner and full map. The last class runs a whole match to the jump and compares
 * the targets of the views.
 */
using System.Numerics;
using Islefall.Content.Maps;
using Islefall.Game;
using Islefall.Game.Maps;
using Islefall.Game.Match;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Rendering;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Tests.Maps;

public class MapCameraRefreshTests
{
    /// <summary>
    /// The camera gets its size and target before the refresh component is added, so that component
    /// finds them in place at its first step.
    /// </summary>
    private static (SceneObject Object, Camera Camera, MapCameraRefresh Refresh) MapCamera(GameHost host)
    {
        var o = host.CreateObject("MapCamera");
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = OfflineMatchController.MiniMapOrthographicSize;
        camera.Target = new RenderTexture(512, 512);
        return (o, camera, o.AddComponent<MapCameraRefresh>());
    }

    [Fact]
    public void The_map_redraws_after_moving_a_pixel_on_a_view_change_or_every_few_frames_and_not_otherwise()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var (o, camera, refresh) = MapCamera(host);
        // World units per picture pixel: an orthographic size is half the visible height, so a
        // size of 50 would give 100 / 512, about 0.2.
        var pixel = 2f * camera.OrthographicSize / 512f;

        host.Step();
        Assert.True(refresh.Drew); // the first picture
        host.Step();
        Assert.False(refresh.Drew);
        Assert.False(camera.Enabled);

        o.Transform.Position += new Vector3(pixel * 0.5f, 0f, 0f);
        host.Step();
        Assert.False(refresh.Drew); // half a pixel: the old picture still fits
        // The offset counts from the last picture drawn, so the earlier half pixel adds to this
        // move and carries it past the threshold.
        o.Transform.Position += new Vector3(pixel * MapCameraRefresh.PixelsPerRedraw, 0f, 0f);
        host.Step();
        Assert.True(refresh.Drew);
        Assert.True(camera.Enabled);

        camera.OrthographicSize = OfflineMatchController.BigMapOrthographicSize;
        host.Step();
        Assert.True(refresh.Drew); // a view change draws at once, though the last picture is one frame old

        // Nothing moves now, so only the periodic refresh draws: once per RefreshFrames, three
        // times in three periods.
        var draws = 0;
        for (var i = 0; i < refresh.RefreshFrames * 3; i++)
        {
            host.Step();
            if (refresh.Drew) draws++;
        }
        Assert.Equal(3, draws);
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(MapCameraRefresh.DegreesPerRedraw * 1.5f, true)]
    public void A_turn_redraws_once_it_moves_the_rim_by_more_than_a_pixel(float degrees, bool redraws)
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var (o, _, refresh) = MapCamera(host);
        o.Transform.Rotation = MathEx.Euler(90f, 10f, 0f);
        // Lets the picture of the starting rotation be drawn first; otherwise the redraw could
        // come from that turn and not from the tested one.
        host.Step(3);
        o.Transform.Rotation = MathEx.Euler(90f, 10f + degrees, 0f);
        host.Step();
        Assert.Equal(redraws, refresh.Drew);
    }

    [Fact]
    public void While_it_moves_every_frame_it_draws_every_few_frames_and_keeps_up()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var (o, camera, refresh) = MapCamera(host);
        host.Step(2);
        var pixel = 2f * camera.OrthographicSize / 512f;
        var draws = 0;
        const int frames = 60;
        for (var i = 0; i < frames; i++)
        {
            // Four pixels a frame is meant to call for a redraw every time, so only the minimum
            // gap between draws holds it back.
            o.Transform.Position += new Vector3(pixel * 4f, 0f, 0f);
            o.Transform.Rotation = MathEx.Euler(90f, i * 3f, 0f);
            host.Step();
            if (refresh.Drew) draws++;
        }
        // With a MinFrames of 3, for example, 60 frames would give 20 draws; fewer would mean the
        // map lags, more that the limit is not kept.
        Assert.Equal(frames / refresh.MinFrames, draws);
    }

    [Fact]
    public void The_corner_map_draws_into_a_picture_of_its_shown_size_and_the_full_map_into_the_full_picture()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var (o, camera, refresh) = MapCamera(host);
        var follow = o.AddComponent<MiniMapCamera>();
        var full = camera.Target!;
        var view = host.CreateObject("CornerView").AddComponent<UiImage>();
        view.Source = full;
        // The view, its reference size and the full picture are set before the first step, which
        // is when the corner picture can be made.
        refresh.CornerView = view;
        refresh.CornerReferenceSize = 182f;
        refresh.FullPicture = full;

        host.Step(3);
        var corner = refresh.CornerPicture!;
        Assert.Equal(192, corner.Width); // 182 pixels shown at 1280x720
        Assert.Same(corner, camera.Target);
        Assert.Same(corner, view.Source);
        Assert.False(refresh.Drew);

        // The flag chooses the picture and the size sets the view; the test changes both, as a
        // switch to the full map needs.
        follow.isBigMap = true;
        camera.OrthographicSize = OfflineMatchController.BigMapOrthographicSize;
        host.Step();
        Assert.Same(full, camera.Target);
        Assert.True(refresh.Drew);
        host.Step();
        Assert.False(refresh.Drew);

        follow.isBigMap = false;
        camera.OrthographicSize = OfflineMatchController.MiniMapOrthographicSize;
        host.Step();
        Assert.Same(corner, camera.Target); // the same picture again: nothing remade
        Assert.True(refresh.Drew);
    }

    [Theory]
    [InlineData(182f, 1280, 720, 512, 192)]
    [InlineData(182f, 1920, 1080, 512, 320)]
    [InlineData(182f, 3840, 2160, 512, 512)]
    [InlineData(182f, 640, 360, 512, 128)]
    [InlineData(182f, 1280, 720, 100, 100)]
    public void Corner_picture_size_follows_the_shown_size(float reference, int width, int height, int full, int expected) =>
        Assert.Equal(expected, MapCameraRefresh.CornerSize(reference, width, height, full));
}

[Trait("Category", "Slow")]
public class MatchMapTargetTests
{
    [Fact]
    public void After_the_jump_every_map_view_follows_the_jumper()
    {
        using var host = TestScenes.IslandMatch(seed: 7, frames: 3);
        using var _ = host.MakeCurrent();
        var controller = OfflineMatchController.Instance!;
        controller.JumpFromPlane();
        // The jumper appears some steps after the call, so the test waits for it, up to a limit.
        Assert.True(host.RunUntil(() => controller.playingCharacter != null, 60), "no jumper");
        // Gives the views time to take up the new target and move to it.
        host.Step(2);
        var jumper = controller.playingCharacter!.Transform;
        Assert.Same(jumper, MiniMapCamera.Instance!.target);
        Assert.Same(controller.playingCharacter, MiniMapCamera.Instance.targetChar);
        Assert.Same(jumper, PlayerConvas.Instance!.target);
        Assert.Same(jumper, WuXiaoControl.Instance!.targetMove);
        var cam = MiniMapCamera.Instance.Transform.Position;
        // Only x and z are compared, because the camera looks down from its own height.
        Assert.Equal(new Vector2(jumper.Position.X, jumper.Position.Z), new Vector2(cam.X, cam.Z));
    }
}
