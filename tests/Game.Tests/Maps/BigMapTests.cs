/*
 * Checks that ToggleBigMap switches one camera between following the player in the corner map and
 * a fixed view of the whole island. Open builds the match, camera, overlay and player, and the
 * test toggles twice, moving the player in between. It runs with the overlay assigned to the
 * controller and without.
 */
using System.Numerics;
using Islefall.Game.Maps;
using Islefall.Game.Match;
using Islefall.Game.Tests.Match;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Maps;

public class BigMapTests
{
    /// <summary>
    /// The caller must dispose the returned match. The host is current only until this method
    /// returns, so the caller also has to make it current again.
    /// </summary>
    private static (MatchFixture Match, Camera Camera, MiniMapCamera Map, SceneObject Overlay, SceneObject Player) Open(bool sceneNamesOverlay)
    {
        var m = new MatchFixture();
        m.Open(SceneNames.MainOffline);
        using var _ = m.Host.MakeCurrent();
        var cam = m.Host.CreateObject("MapCamera");
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = OfflineMatchController.MiniMapOrthographicSize;
        var map = cam.AddComponent<MiniMapCamera>();
        var overlay = m.Host.CreateObject("PlayerConvas");
        overlay.AddComponent<PlayerConvas>();
        overlay.SetActive(false);
        m.Controller.mapCamera = camera;
        // When this is skipped, the same overlay must still open, so the controller has to reach
        // the inactive object without the reference.
        if (sceneNamesOverlay) m.Controller.playerConvas = overlay;
        var player = m.Host.CreateObject("Player");
        player.Transform.Position = new Vector3(-40f, 8f, 220f);
        map.SetTarget(player.Transform);
        m.Host.Step();
        return (m, camera, map, overlay, player);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_map_button_opens_the_whole_island_and_closes_back_to_the_corner_map(bool sceneNamesOverlay)
    {
        var (m, camera, map, overlay, player) = Open(sceneNamesOverlay);
        using var _ = m;
        using var current = m.Host.MakeCurrent();
        // The camera takes x and z from the player but its height from the constant, not from the
        // player's 8.
        Assert.Equal(new Vector3(-40f, MiniMapCamera.Height, 220f), camera.Transform.Position);

        m.Controller.ToggleBigMap();
        Assert.True(map.isBigMap);
        Assert.True(overlay.ActiveSelf);
        Assert.Equal(OfflineMatchController.BigMapOrthographicSize, camera.OrthographicSize);
        // The pose is checked before any step, so the toggle itself must set it.
        Assert.Equal(OfflineMatchController.BigMapCameraPosition, camera.Transform.Position);
        m.Host.Step(2);
        player.Transform.Position = new Vector3(10f, 8f, 10f);
        m.Host.Step(2);
        // The open map holds its pose while the player moves.
        Assert.Equal(OfflineMatchController.BigMapCameraPosition, camera.Transform.Position);

        m.Controller.ToggleBigMap();
        Assert.False(map.isBigMap);
        Assert.False(overlay.ActiveSelf);
        Assert.Equal(OfflineMatchController.MiniMapOrthographicSize, camera.OrthographicSize);
        m.Host.Step();
        // The camera goes to where the player is now, not to where it stood before the map was
        // opened; following needs the step above.
        Assert.Equal(new Vector3(10f, MiniMapCamera.Height, 10f), camera.Transform.Position);
    }
}
