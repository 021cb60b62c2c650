/*
 * Runs the HUD's damage marker, red flash and hit marker in a headless host and reads back the
 * state of the UI objects. The constructor makes the host current, adds a tagged main camera,
 * builds the HUD and steps one frame, so each test starts from a live, idle HUD. A test then calls
 * one of the Show methods, steps frames and checks bearing, colour and visibility, since the
 * results are read only after a frame has run. xUnit creates a new instance for each case, so no
 * marker or timer carries over.
 */
using System.Numerics;
using Islefall.Content.Hud;
using Islefall.Game.Hud;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Tests.Playable;

/// <summary>The HUD's answer to being hurt and to hitting: a marker toward the damage, a flash, a hit marker.</summary>
public sealed class HitFeedbackTests : IDisposable
{
    private readonly GameHost _host = HeadlessBackend.CreateHost(seed: 1);
    private readonly IDisposable _current;
    private readonly GamingUI _ui;
    private readonly Camera _view;

    public HitFeedbackTests()
    {
        _current = _host.MakeCurrent();
        var cam = _host.CreateObject("PlayerCam");
        cam.Tag = Camera.MainCameraTag;
        _view = cam.AddComponent<Camera>();
        _ui = HudBuilder.Build(_host);
        _host.Step();
    }

    public void Dispose()
    {
        _current.Dispose();
        _host.Dispose();
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 0f)]
    [InlineData(0f, 10f, 0f, 90f)]
    [InlineData(0f, 0f, -10f, 180f)]
    [InlineData(90f, 0f, -10f, 90f)]   // looking east, the source to the south is on the right
    [InlineData(45f, -10f, 10f, 270f)]
    public void The_damage_marker_points_from_the_view_toward_the_source(float viewYaw, float x, float z, float bearing)
    {
        // The view is pitched down 15 degrees and the source sits at height 3, so height and pitch
        // must not disturb the bearing. With yaw 45 and a source at (-10, 10), the compass
        // direction is 315 degrees, and 315 - 45 gives 270.
        _view.Transform.SetPositionAndRotation(Vector3.Zero, MathEx.Euler(15f, viewYaw, 0f));
        _ui.ShowDamageFrom(new Vector3(x, 3f, z));
        _host.Step();
        Assert.Equal(bearing, _ui.damageBearing, 1);
        var mark = _ui.damageMark!.GetComponent<UiRect>()!;
        Assert.True(_ui.damageMark.SceneObject.ActiveInHierarchy);
        Assert.Equal(GamingUI.DamageMarkRadius, mark.Position.Length(), 1);
        // UI positions have y pointing down, hence the minus on the cosine: bearing 0 gives (0,
        // -1), straight up, and 90 gives (1, 0), to the right. A dot product above 0.999 allows
        // about 2.5 degrees of error.
        var (sin, cos) = MathF.SinCos(bearing * MathEx.Deg2Rad);
        Assert.True(Vector2.Dot(Vector2.Normalize(mark.Position), new Vector2(sin, -cos)) > 0.999f, $"mark at {mark.Position}");
    }

    [Fact]
    public void The_marker_follows_the_view_as_it_turns_and_the_flash_and_marker_fade_away()
    {
        _view.Transform.Rotation = MathEx.Euler(0f, 0f, 0f);
        _ui.ShowDamageFrom(new Vector3(0f, 0f, 20f));
        _host.Step();
        Assert.True(_ui.damageFlash!.SceneObject.ActiveInHierarchy);
        Assert.InRange(_ui.damageFlash.Color.A, 40, (int)(GamingUI.FlashAlpha * 255) + 1);
        Assert.True(_ui.damageFlash.RaycastTarget == false, "the flash must not take clicks");
        // The player turns to the right: the source now lies to the left.
        _view.Transform.Rotation = MathEx.Euler(0f, 90f, 0f);
        _host.Step();
        Assert.Equal(270f, _ui.damageBearing, 1);
        // Durations are in seconds and turned into frames at 60 to the second, with two frames to
        // spare. The damage mark must outlast the flash, as the next lines check.
        _host.Step((int)(GamingUI.FlashTime * 60f) + 2);
        Assert.False(_ui.damageFlash.SceneObject.ActiveInHierarchy);
        Assert.True(_ui.damageMark!.SceneObject.ActiveInHierarchy);
        _host.Step((int)(GamingUI.DamageMarkTime * 60f));
        Assert.False(_ui.damageMark.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_hit_shows_the_hit_marker_briefly_and_a_kill_shows_it_red()
    {
        Assert.False(_ui.hitMarker!.ActiveInHierarchy);
        _ui.ShowHitMarker(kill: false);
        _host.Step();
        Assert.True(_ui.hitMarker.ActiveInHierarchy);
        Assert.All(_ui.hitMarker.GetComponentsInChildren<UiImage>(), i => Assert.Equal(GamingUI.HitMarkColor, i.Color));
        _host.Step((int)(GamingUI.HitMarkTime * 60f) + 2);
        Assert.False(_ui.hitMarker.ActiveInHierarchy);
        _ui.ShowHitMarker(kill: true);
        _host.Step();
        Assert.All(_ui.hitMarker.GetComponentsInChildren<UiImage>(), i => Assert.Equal(GamingUI.KillMarkColor, i.Color));
    }
}
