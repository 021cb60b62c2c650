using System.Numerics;
using Islefall.Content.Maps;
using Islefall.Game;
using Islefall.Game.Maps;
using Islefall.Game.Match;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Maps;

public class MapCameraRefreshTests
{
    [Fact]
    public void The_map_redraws_after_moving_a_pixel_on_a_view_change_or_every_few_frames_and_not_otherwise()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var o = host.CreateObject("MapCamera");
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = OfflineMatchController.MiniMapOrthographicSize;
        camera.Target = new RenderTexture(512, 512);
        var refresh = o.AddComponent<MapCameraRefresh>();
        var pixel = 2f * camera.OrthographicSize / 512f;

        host.Step();
        Assert.True(refresh.Drew); // the first picture
        host.Step();
        Assert.False(refresh.Drew);
        Assert.False(camera.Enabled);

        o.Transform.Position += new Vector3(pixel * 0.5f, 0f, 0f);
        host.Step();
        Assert.False(refresh.Drew); // half a pixel: the old picture still fits
        o.Transform.Position += new Vector3(pixel * MapCameraRefresh.PixelsPerRedraw, 0f, 0f);
        host.Step();
        Assert.True(refresh.Drew);
        Assert.True(camera.Enabled);

        camera.OrthographicSize = OfflineMatchController.BigMapOrthographicSize;
        host.Step();
        Assert.True(refresh.Drew);

        var draws = 0;
        for (var i = 0; i < refresh.RefreshFrames * 3; i++)
        {
            host.Step();
            if (refresh.Drew) draws++;
        }
        Assert.Equal(3, draws);
    }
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
        Assert.True(host.RunUntil(() => controller.playingCharacter != null, 60), "no jumper");
        host.Step(2);
        var jumper = controller.playingCharacter!.Transform;
        Assert.Same(jumper, MiniMapCamera.Instance!.target);
        Assert.Same(controller.playingCharacter, MiniMapCamera.Instance.targetChar);
        Assert.Same(jumper, PlayerConvas.Instance!.target);
        Assert.Same(jumper, WuXiaoControl.Instance!.targetMove);
        var cam = MiniMapCamera.Instance.Transform.Position;
        Assert.Equal(new Vector2(jumper.Position.X, jumper.Position.Z), new Vector2(cam.X, cam.Z));
    }
}
