/*
 * Checks two map components that follow a target's transform: the player's mark on the full-screen
 * map, which also takes over the heading, and an effect kept a set distance below its target. Each
 * test places the objects on a headless host, assigns the target, steps a frame and reads the
 * resulting pose. The host stays current from the constructor until Dispose.
 */
using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Maps;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Maps;

public class MapOverlayTests : IDisposable
{
    private readonly GameHost _host = HeadlessBackend.CreateHost(seed: 2);
    private readonly IDisposable _current;

    public MapOverlayTests() => _current = _host.MakeCurrent();

    public void Dispose()
    {
        _current.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(75f, false)]
    [InlineData(250f, false)]
    [InlineData(10f, true)]
    public void The_full_screen_maps_mark_lies_flat_on_the_player_and_points_along_its_heading(float yaw, bool onHorse)
    {
        var player = _host.CreateObject("Player");
        player.Transform.SetPositionAndRotation(new Vector3(40f, 12f, -8f), MathEx.Euler(0f, yaw, 0f));
        var character = player.AddComponent<CharacterControl>();
        character._ridingHorse = onHorse;
        var overlay = _host.CreateObject("Overlay").AddComponent<PlayerConvas>();
        overlay.SetTarget(player.Transform);
        _host.Step();

        Assert.Same(overlay, PlayerConvas.Instance);
        Assert.Equal(player.Transform.Position, overlay.Transform.Position);
        // Upright the mark points along +y and faces −z; lying flat it faces up, its tip along the heading.
        var heading = yaw + (onHorse ? PlayerConvas.HorseHeadingOffset : 0f);
        // Heading zero is +z and grows towards +x, so x takes the sine and z the cosine: 75
        // degrees gives about (0.966, 0, 0.259).
        var (sin, cos) = MathF.SinCos(heading * MathEx.Deg2Rad);
        AssertNear(new Vector3(sin, 0f, cos), overlay.Transform.Up);
        // The mark is visible from its −z side, so that side has to face up towards a camera
        // looking down.
        AssertNear(Vector3.UnitY, overlay.Transform.TransformDirection(-Vector3.UnitZ));
    }

    [Fact]
    public void The_effect_follows_far_below_its_target()
    {
        var effect = _host.CreateObject("WuXiao").AddComponent<WuXiaoControl>();
        Assert.Equal(WuXiaoControl.DefaultHighOffset, effect.highOffset);
        Assert.Same(effect, WuXiaoControl.Instance);
        var target = _host.CreateObject("Player");
        target.Transform.Position = new Vector3(5f, 60f, 7f);
        _host.Step();
        Assert.Equal(Vector3.Zero, effect.Transform.Position); // no target yet
        effect.targetMove = target.Transform;
        // With the target at height 60 the effect must land at 60 − 140 = −80, while x and z are
        // taken over unchanged.
        effect.highOffset = 140f;
        _host.Step();
        Assert.Equal(new Vector3(5f, -80f, 7f), effect.Transform.Position);
    }

    /// <summary>
    /// The tolerance absorbs the rounding of the sine, the cosine and the rotation.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
