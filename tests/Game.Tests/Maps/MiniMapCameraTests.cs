/*
 * Checks the minimap camera, which stands at a set height over its target, looks straight down and
 * turns with the player's view, while an arrow icon shows the heading relative to that view. The
 * constructor builds the map camera and an arrow under a UI canvas; a test then adds a target and,
 * if needed, a view camera, calls SetTarget and steps the host. Without a view camera the target's
 * own heading turns the map, and while isBigMap is set the camera is left where it was put.
 */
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
        // The arrow is a direct child of the canvas object, and the sound mark test relies on this
        // to reach the canvas through the arrow's parent.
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

    /// <summary>The player's view: a camera tagged main looking along <paramref name="yaw"/>, a little down.</summary>
    private Camera View(float yaw)
    {
        var o = _host.CreateObject("PlayerCam");
        // The tag tells this camera apart from the map's own, which is a Camera in the same scene
        // but is not tagged here.
        o.Tag = Camera.MainCameraTag;
        // The 20 degrees of pitch must not reach the map: only the yaw is expected in viewYaw.
        o.Transform.Rotation = MathEx.Euler(20f, yaw, 0f);
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// The arrow is the heading minus the view's yaw, plus 90 on a horse, compared within one turn:
    /// 200 − 170 = 30, and 10 − 80 = −70, which is 290.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, 0f)]
    [InlineData(45f, 0f, false, 45f)]
    [InlineData(200f, 170f, false, 30f)]
    [InlineData(10f, 80f, false, 290f)]
    [InlineData(0f, 0f, true, 90f)]    // a horse model faces another axis
    [InlineData(90f, 90f, true, 90f)]
    public void Follows_the_player_turned_with_the_view_and_turns_the_arrow_by_the_heading_against_the_view(float yaw, float viewYaw, bool onHorse, float arrow)
    {
        var walker = Walker(new Vector3(120f, 14f, -340f), yaw);
        walker._ridingHorse = onHorse;
        View(viewYaw);
        _map.SetTarget(walker.Transform);
        _host.Step();

        Assert.Same(walker, _map.targetChar);
        Assert.Equal(new Vector3(120f, MiniMapCamera.Height, -340f), _map.Transform.Position);
        Assert.Equal(viewYaw, MathEx.Wrap360(_map.viewYaw), 2);
        // Looking straight down with the picture's top along the view.
        Assert.Equal(-1f, _map.Transform.Forward.Y, 3);
        // The camera's up vector is the top of the picture, and since the camera looks straight
        // down it lies flat, so its atan2 of x over z is the compass direction shown at the top.
        var up = Vector3.Transform(Vector3.UnitY, _map.Transform.Rotation);
        Assert.Equal(viewYaw, MathEx.Wrap360(MathF.Atan2(up.X, up.Z) * MathEx.Rad2Deg), 1);
        Assert.Equal(arrow, MathEx.Wrap360(_map.y), 3);
        Assert.Equal(arrow, MathEx.Wrap360(_arrow.GetComponent<UiRect>()!.Rotation), 3);
        // Euler roll is the counter-clockwise turn: the same angle the other way round.
        Assert.Equal(MathEx.Wrap360(-arrow), _arrow.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void A_full_turn_of_the_view_turns_the_map_a_full_turn_and_keeps_the_arrow_up()
    {
        var walker = Walker(Vector3.Zero, 0f);
        var view = View(0f);
        _map.SetTarget(walker.Transform);
        var seen = new List<float>();
        for (var yaw = 0f; yaw < 360f; yaw += 30f)
        {
            // The body follows the view, as it does while the player turns on the spot.
            view.Transform.Rotation = MathEx.Euler(20f, yaw, 0f);
            walker.Transform.Rotation = MathEx.Euler(0f, yaw, 0f);
            _host.Step();
            seen.Add(MathEx.Wrap360(_map.viewYaw));
            // Shifting by 180 before wrapping and back afterwards measures the distance from zero
            // on both sides, so 359.99 counts as an error of 0.01 and not as almost a full turn.
            Assert.Equal(0f, MathF.Abs(MathEx.Wrap360(_map.y + 180f) - 180f), 2);
        }
        // Rounding removes the small float error, leaving the twelve steps 0, 30, up to 330 in
        // order.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i * 30f), seen.Select(v => MathF.Round(v)));
    }

    [Fact]
    public void Keeps_following_as_the_player_walks_and_turns()
    {
        var walker = Walker(Vector3.Zero, 0f);
        _map.SetTarget(walker.Transform);
        _host.Step();
        // SetTarget is not called again, so the map has to read the target's transform anew in
        // each frame.
        walker.Transform.SetPositionAndRotation(new Vector3(-50f, 3f, 75f), MathEx.Euler(0f, 270f, 0f));
        _host.Step();
        Assert.Equal(new Vector3(-50f, MiniMapCamera.Height, 75f), _map.Transform.Position);
        // No view camera: the map turns with the target's own heading.
        Assert.Equal(270f, MathEx.Wrap360(_map.viewYaw), 3);
        Assert.Equal(0f, MathEx.Wrap360(_map.y), 3);
    }

    [Fact]
    public void A_target_without_a_character_counts_as_on_foot_and_the_big_map_holds_the_camera()
    {
        var plane = _host.CreateObject("Plane");
        // The target's height of 420 must have no effect, since the camera's height is a constant
        // of its own.
        plane.Transform.Position = new Vector3(900f, 420f, 900f);
        _map.SetTarget(plane.Transform);
        // This is read before any frame has run: SetTarget itself looks for the character and
        // leaves null when the target has none.
        Assert.Null(_map.targetChar);
        _host.Step();
        Assert.Equal(new Vector3(900f, MiniMapCamera.Height, 900f), _map.Transform.Position);

        var bigPose = new Vector3(-2306f, 2727f, 2872f);
        // The pose is written by hand and the target then moved far away, so any following during
        // the next three frames would show as a change.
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
        // Filling the first slot alone is enough for the marks' container to be turned.
        ui.SoundDir[0] = mark.AddComponent<UiImage>();
        // A heading of 30 against a view of −90 gives 30 − (−90) = 120 for the container.
        View(-90f);
        _map.SetTarget(Walker(Vector3.Zero, 30f).Transform);
        _host.Step();
        Assert.Equal(120f, container.GetComponent<UiRect>()!.Rotation, 3);
        // The mark is carried round by its container and keeps no turn of its own; turning both
        // would double the angle.
        Assert.Equal(0f, mark.GetComponent<UiRect>()!.Rotation);
    }
}
