/*
 * Loads the town walk scene headless and compares three views of the same directions: the world
 * around the player, the player's camera and the corner map's camera. The tests turn the player by
 * changing the orbit camera's yaw, step frames so that everything follows, then project world
 * points through the cameras and compare the angles. All bearings run clockwise from straight
 * ahead, which is up on the map. A last test keeps the map marks' layer apart from the other
 * object layers, by constants and by the renderers in the scene.
 */
using System.Numerics;
using Islefall.Game;
using Islefall.Content.Hud;
using Islefall.Content.Island;
using Islefall.Content.Maps;
using Islefall.Content.Vehicles;
using Islefall.Game.Character;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Maps;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Tests.Playable;

/// <summary>
/// The corner map against the world: every town shows on the map in the direction it lies from the player as
/// the player sees it, whichever way the player looks, and the arrow and the north letter agree.
/// </summary>
public sealed class MapAgreesWithWorldTests : IDisposable
{
    private readonly GameHost _host;
    private readonly IDisposable _current;

    public MapAgreesWithWorldTests()
    {
        _host = HeadlessBackend.CreateHost(seed: 5);
        ContentCatalog.RegisterAll(_host);
        _host.Scenes.Load(TownWalkScene.Name);
        _host.Step(3);
        _current = _host.MakeCurrent();
    }

    public void Dispose()
    {
        _current.Dispose();
        _host.Dispose();
    }

    private CharacterControl Player => _host.FindObject(o => o.GetComponent<CharacterControl>() != null)!.GetComponent<CharacterControl>()!;

    /// <summary>Clockwise angle from straight ahead (up) of a direction in a picture with y down.</summary>
    private static float PictureBearing(Vector2 d) => MathEx.Wrap360(MathF.Atan2(d.X, -d.Y) * MathEx.Rad2Deg);

    /// <summary>
    /// Smallest angle between two headings, from 0 to 180, so that values on either side of north
    /// compare as close. For 350 and 10: 350 - 10 + 180 = 520 wraps to 160, less 180 is -20, so the
    /// result is 20.
    /// </summary>
    private static float Difference(float a, float b) => MathF.Abs(MathEx.Wrap360(a - b + 180f) - 180f);

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    [InlineData(37f)]
    public void Each_town_shows_on_the_corner_map_where_it_lies_as_seen_from_the_player(float turn)
    {
        var data = _host.FindObject(o => o.GetComponent<IslandTerrain>() != null)!.GetComponent<IslandTerrain>()!.Data!;
        var player = Player;
        var orbit = player.SceneObject.GetComponentInChildren<MouseOrbitImproved>()!;
        // The turn is added to the yaw the scene started with, and 40 frames pass before the
        // camera, map and body are read.
        orbit.x += turn;
        _host.Step(40);
        var view = orbit.GetComponent<Camera>()!;
        var map = MiniMapCamera.Instance!.GetComponent<Camera>()!;
        var eye = view.Transform.Position;
        // Flattened to the ground so that the camera's pitch does not count. The right vector is
        // this one turned a quarter clockwise: forward (0, 0, 1) gives right (1, 0, 0).
        var forward = Vector3.Normalize(view.Transform.Forward with { Y = 0f });
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var centre = map.WorldToScreenPoint(player.Transform.Position);
        var ahead = 0;
        foreach (var town in data.Towns)
        {
            // Measured from the camera's eye, while the map offset is measured from the player.
            // The 2 degree tolerance below has to cover that small shift.
            var d = town.Center3 - eye;
            // The sideways part comes first in Atan2, so the angle grows clockwise from ahead: a
            // town equally far ahead and to the right gives 45.
            var seen = MathEx.Wrap360(MathF.Atan2(Vector3.Dot(d, right), Vector3.Dot(d, forward)) * MathEx.Rad2Deg);
            var onMap = map.WorldToScreenPoint(town.Center3) - centre;
            var shown = PictureBearing(new Vector2(onMap.X, onMap.Y));
            Assert.True(Difference(seen, shown) < 2f, $"{town.Name}: seen {seen:0} degrees round from ahead, shown {shown:0} on the map");
            // A town in the player's view lies on its side of the screen, and on the same side of the map.
            var onScreen = view.WorldToScreenPoint(town.Center3);
            // Only the side checks are skipped here; the bearing was already tested for every
            // town. Z at or below zero is behind the camera, and within 2 percent of the width
            // from the middle, 480 to 520 on a 1000 pixel screen, left and right are too close to
            // call.
            if (onScreen.Z <= 0f || MathF.Abs(onScreen.X / view.PixelWidth - 0.5f) < 0.02f) continue;
            ahead++;
            Assert.True(onMap.Y < 0f, $"{town.Name} is ahead, but shown below the player");
            Assert.Equal(onScreen.X > view.PixelWidth / 2f, onMap.X > 0f);
        }
        // Without this the side checks could pass by having skipped every town.
        Assert.True(ahead > 0, "no town ahead of the player");

        // The arrow points where the body faces; the north letter where north is.
        var mini = MiniMapCamera.Instance!;
        // A point 50 units in front of the body is projected onto the map, so its offset from the
        // player gives the direction the arrow must have.
        var facing = map.WorldToScreenPoint(player.Transform.Position + player.Transform.Forward * 50f) - centre;
        Assert.True(Difference(PictureBearing(new Vector2(facing.X, facing.Y)), mini.y) < 1f, $"body faces {PictureBearing(new Vector2(facing.X, facing.Y)):0} on the map, arrow at {mini.y:0}");
        var north = map.WorldToScreenPoint(player.Transform.Position + Vector3.UnitZ * 50f) - centre;
        // The name alone does not settle which label is meant, so the parent must be the corner
        // map's view.
        var letter = _host.FindObject(o => o.Name == MapRig.NorthLabelName && o.Transform.Parent!.SceneObject.Name == HudBuilder.MiniMapViewName)!.GetComponent<UiRect>()!;
        Assert.True(Difference(PictureBearing(new Vector2(north.X, north.Y)), PictureBearing(letter.Position)) < 1f);
    }

    [Fact]
    public void Turning_a_full_circle_on_the_spot_turns_the_map_a_full_circle()
    {
        var orbit = Player.SceneObject.GetComponentInChildren<MouseOrbitImproved>()!;
        var mini = MiniMapCamera.Instance!;
        _host.Step(5);
        var start = mini.viewYaw;
        var turned = 0f;
        var last = start;
        for (var i = 0; i < 36; i++)
        {
            orbit.x += 10f;
            _host.Step(2);
            // Adds the signed change since the last reading, so passing north does not break the
            // sum. From 355 to 5: 5 - 355 + 180 = -170 wraps to 190, less 180 is 10. This holds as
            // long as one step turns less than half a circle.
            turned += MathEx.Wrap360(mini.viewYaw - last + 180f) - 180f;
            last = mini.viewYaw;
        }
        Assert.Equal(360f, turned, 0);
        Assert.True(Difference(start, mini.viewYaw) < 1f);
    }

    [Fact]
    public void The_map_marks_layer_is_shared_with_no_other_object_layer()
    {
        var layers = new List<(string, int)> { (nameof(VehicleTemplates.VisualLayer), VehicleTemplates.VisualLayer) };
        // Reads the public integer constants by reflection, so a layer added to either class later
        // is checked without touching this test. Count and MapMarks are left out by name; the
        // vehicles' visual layer is declared elsewhere and so is added by hand above.
        foreach (var type in new[] { typeof(Layers), typeof(GameLayers) })
            foreach (var f in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
                if (f.IsLiteral && f.FieldType == typeof(int) && f.Name != nameof(Layers.Count) && f.Name != nameof(GameLayers.MapMarks)) layers.Add(($"{type.Name}.{f.Name}", (int)f.GetRawConstantValue()!));
        Assert.DoesNotContain(layers, l => l.Item2 == MapMarks.Layer);
        // In the scene only the map's own marks use it.
        var rig = _host.FindObject(o => o.Name == MapRig.RootName)!.Transform;
        foreach (var r in _host.Rendering.Renderers)
            if (r.SceneObject.Layer == MapMarks.Layer)
                Assert.True(r.Transform == rig || IsUnder(r.Transform, rig), $"{r.SceneObject.Name} is on the map's layer");
    }

    /// <summary>
    /// Climbs the parents from the one above t, so the root itself does not count as under itself;
    /// the caller tests that case separately.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }
}
