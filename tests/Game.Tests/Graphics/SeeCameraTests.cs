/*
 * Turns an orbiting camera with touch axes and checks its pitch limits, its place around the
 * target and the direction it looks in. The target and offset are set after creation, and the
 * host's steps then move the camera.
 */
using System.Numerics;
using Islefall.Game.Account;
using Islefall.Game.Fx.Cameras;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Graphics;

public class SeeCameraTests
{
    [Fact]
    public void The_free_orbit_camera_circles_its_target_at_its_offset_within_the_pitch_limits()
    {
        using var host = HeadlessBackend.CreateHost();
        using var _ = host.MakeCurrent();
        // The speed must be stored before the component is added, because the camera has already
        // read it when the assertion below runs.
        host.Settings.SetFloat(ProfileKeys.TurnSpeed, 40f);
        var target = host.CreateObject("Target");
        target.Transform.Position = new Vector3(10f, 2f, -5f);
        var see = host.CreateObject("SeeCamera").AddComponent<SeeCamera>();
        Assert.Same(see, SeeCamera.Instance);
        Assert.Equal(40f, see.turnSpeed);
        see.target = target.Transform;
        see.distance = new Vector3(0f, 0f, -8f);

        host.SetAxis(InputAxes.TouchHorizontal, 1f);
        host.SetAxis(InputAxes.TouchVertical, 1f);
        host.Step(200);
        // Pitch stops at its upper limit; yaw keeps turning.
        Assert.Equal(PlayerCamera.MaxPitch, see.y, 3);
        Assert.True(see.x > 100f);
        // The offset is rotated by pitch and yaw and added to the target's position, which keeps
        // its length of 8.
        var expected = target.Transform.Position + Vector3.Transform(see.distance, MathEx.Euler(see.y, see.x, 0f));
        Assert.True(Vector3.Distance(expected, see.Transform.Position) < 1e-3f);
        var toTarget = Vector3.Normalize(target.Transform.Position - see.Transform.Position);
        Assert.True(Vector3.Dot(see.Transform.Forward, toTarget) > 0.999f);

        host.SetAxis(InputAxes.TouchVertical, -1f);
        // Twice as many frames are given because the pitch now crosses its whole range, from the
        // upper limit to the lower.
        host.Step(400);
        Assert.Equal(PlayerCamera.MinPitch, see.y, 3);
        Assert.Equal(8f, Vector3.Distance(target.Transform.Position, see.Transform.Position), 3);
    }
}
