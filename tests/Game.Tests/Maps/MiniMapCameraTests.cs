using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Game.Maps;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Tests.Maps;

public class MiniMapCameraTests : IDisposable
{
    private readonly GameHost _host = HeadlessBackend.CreateHost(seed: 2);
    private readonly IDisposable _current;
    private readonly MiniMapCamera _map;
    private readonly SceneObject _arrow;

    public MiniMapCameraTests()
    {
        _current = _host.MakeCurrent();
        var cam = _host.CreateObject("MapCamera");
        cam.AddComponent<Camera>().Orthographic = true;
        _map = cam.AddComponent<MiniMapCamera>();
        var canvas = _host.CreateObject("HUD");
        canvas.AddComponent<UiCanvas>();
        _arrow = new SceneObject("DirIcon", canvas.Transform);
        _arrow.AddComponent<UiRect>();
        _map.DirIcon = _arrow;
    }

    public void Dispose()
    {
        _current.Dispose();
        _host.Dispose();
    }

    private CharacterControl Walker(Vector3 at, float yaw)
    {
        var o = _host.CreateObject("Player");
        o.Transform.SetPositionAndRotation(at, MathEx.Euler(0f, yaw, 0f));
        return o.AddComponent<CharacterControl>();
    }

    [Theory]
    [InlineData(0f, false, 90f)]
    [InlineData(45f, false, 135f)]
    [InlineData(200f, false, 290f)]
    [InlineData(0f, true, -180f)]
    [InlineData(90f, true, -90f)]
    public void Follows_the_player_at_map_height_and_turns_the_arrow_with_its_heading(float yaw, bool onHorse, float heading)
    {
        var walker = Walker(new Vector3(120f, 14f, -340f), yaw);
        walker._ridingHorse = onHorse;
        _map.SetTarget(walker.Transform);
        _host.Step();

        Assert.Same(walker, _map.targetChar);
        Assert.Equal(new Vector3(120f, MiniMapCamera.Height, -340f), _map.Transform.Position);
        Assert.Equal(heading, _map.y, 3);
        Assert.Equal(heading, _arrow.GetComponent<UiRect>()!.Rotation, 3);
        // Euler roll is the counter-clockwise turn: the same angle the other way round.
        Assert.Equal(MathEx.Wrap360(-heading), _arrow.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Keeps_following_as_the_player_walks_and_turns()
    {
        var walker = Walker(Vector3.Zero, 0f);
        _map.SetTarget(walker.Transform);
        _host.Step();
        walker.Transform.SetPositionAndRotation(new Vector3(-50f, 3f, 75f), MathEx.Euler(0f, 270f, 0f));
        _host.Step();
        Assert.Equal(new Vector3(-50f, MiniMapCamera.Height, 75f), _map.Transform.Position);
        Assert.Equal(360f, _map.y, 3);
    }

    [Fact]
    public void A_target_without_a_character_counts_as_on_foot_and_the_big_map_holds_the_camera()
    {
        var plane = _host.CreateObject("Plane");
        plane.Transform.Position = new Vector3(900f, 420f, 900f);
        _map.SetTarget(plane.Transform);
        Assert.Null(_map.targetChar);
        _host.Step();
        Assert.Equal(new Vector3(900f, MiniMapCamera.Height, 900f), _map.Transform.Position);

        var bigPose = new Vector3(-2306f, 2727f, 2872f);
        _map.Transform.Position = bigPose;
        _map.isBigMap = true;
        plane.Transform.Position = new Vector3(0f, 420f, 0f);
        _host.Step(3);
        Assert.Equal(bigPose, _map.Transform.Position);
    }

    [Fact]
    public void The_sound_marks_turn_with_the_arrow()
    {
        var ui = _arrow.Transform.Parent!.SceneObject.AddComponent<GamingUI>();
        var container = new SceneObject("SoundDirs", _arrow.Transform.Parent);
        container.AddComponent<UiRect>();
        var mark = new SceneObject("SoundLeft", container.Transform);
        mark.AddComponent<UiRect>();
        ui.SoundDir[0] = mark.AddComponent<UiImage>();
        _map.SetTarget(Walker(Vector3.Zero, 30f).Transform);
        _host.Step();
        Assert.Equal(120f, container.GetComponent<UiRect>()!.Rotation, 3);
        Assert.Equal(0f, mark.GetComponent<UiRect>()!.Rotation);
    }
}
