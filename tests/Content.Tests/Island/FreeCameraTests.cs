/*
 * Drives a headless host through scripted keys and pointer moves, then reads where the free camera
 * ended up. Two tests start from Flying, which builds a tagged camera and attaches the flight
 * component to it. The third attaches to the host before a scene loads. Input is scripted first
 * and takes effect only through the steps that follow.
 */
using System.Numerics;
using Islefall.Content.Island;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Island;

/// <summary>The free camera flies where the keys say and turns only while the right button is held.</summary>
public sealed class FreeCameraTests
{
    /// <summary>
    /// The camera object is tagged before the attach call, which looks for the main camera. The
    /// host stops being current on return, and the caller must dispose it.
    /// </summary>
    private static (GameHost Host, FreeCamera Camera) Flying()
    {
        var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var o = host.CreateObject("cam");
        o.Tag = Camera.MainCameraTag;
        o.AddComponent<Camera>();
        var fly = FreeCamera.AttachToMainCamera(host);
        host.Step();
        return (host, fly);
    }

    [Theory]
    [InlineData(Key.W, 0f, 0f, 1f)]
    [InlineData(Key.S, 0f, 0f, -1f)]
    [InlineData(Key.D, 1f, 0f, 0f)]
    [InlineData(Key.A, -1f, 0f, 0f)]
    [InlineData(Key.E, 0f, 1f, 0f)]
    [InlineData(Key.Q, 0f, -1f, 0f)]
    public void Keys_move_along_the_view_at_the_set_speed(Key key, float x, float y, float z)
    {
        var (host, fly) = Flying();
        using var _ = host;
        host.Script!.HoldKey(key);
        // The expected offset is one times Speed from the origin, so 60 steps must amount to one
        // second of flight.
        host.Step(60);
        var moved = fly.Transform.Position;
        Assert.True(Vector3.Distance(moved, new Vector3(x, y, z) * fly.Speed) < 1f, $"{key} moved the camera to {moved}");
    }

    [Fact]
    public void Shift_flies_faster_and_the_mouse_turns_only_with_the_right_button()
    {
        var (host, fly) = Flying();
        using var _ = host;
        host.Script!.HoldKey(Key.LeftShift);
        host.Script.HoldKey(Key.W);
        host.Step(30);
        // Half of the 60 steps should cover 0.5 of the fast speed; 0.45 leaves a tenth for
        // starting up.
        Assert.True(fly.Transform.Position.Z > fly.Speed * fly.FastFactor * 0.45f);
        // Keys are let go so that only the pointer acts on the rotation compared below.
        host.Script.ReleaseAll();

        var before = fly.Transform.Rotation;
        host.Script.MovePointer(new Vector2(300, 200));
        host.Step();
        host.Script.MovePointer(new Vector2(400, 200));
        host.Step();
        Assert.Equal(before, fly.Transform.Rotation);

        host.Script.HoldKey(Key.MouseRight);
        host.Script.MovePointer(new Vector2(500, 200));
        host.Step();
        // A move to the right turns the view toward +x.
        Assert.True(fly.Transform.Forward.X > 0.1f, $"forward {fly.Transform.Forward}");
    }

    [Fact]
    public void Attaching_gives_every_loaded_scene_a_free_main_camera()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        // The scene creates nothing itself, so a main camera found after loading must come from
        // Attach.
        host.Scenes.Register("Empty", _ => { });
        FreeCamera.Attach(host);
        host.Scenes.Load("Empty");
        host.Step();
        var cam = host.Rendering.MainCamera;
        Assert.NotNull(cam);
        Assert.NotNull(cam.SceneObject.GetComponent<FreeCamera>());
    }
}
