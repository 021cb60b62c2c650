using System.Numerics;
using Islefall.Content.Characters;
using Islefall.Content.Hud;
using Islefall.Content.Island;
using Islefall.Content.Maps;
using Islefall.Game.Character;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Maps;
using Islefall.Game.Match;
using Islefall.Game.Menu;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Match;

internal static partial class OfflineMatchSetup
{
    /// <summary>The controller's map overlay: the full-screen map's player mark the HUD's map part built.</summary>
    static partial void EquipMaps(GameHost host, IslandLayoutObjects refs, OfflineMatchController controller);

    static partial void EquipMaps(GameHost host, IslandLayoutObjects refs, OfflineMatchController controller)
    {
        using var _ = host.MakeCurrent();
        if (PlayerConvas.Instance is { } overlay) controller.playerConvas = overlay.SceneObject;
    }

    /// <summary>
    /// An island with the HUD, the zone and its next-zone marker (at <paramref name="nextZoneScale"/>) showing,
    /// and the player standing at <paramref name="position"/>: a match as it looks after the first shrink is
    /// announced, without the controller's clock.
    /// </summary>
    internal static CharacterControl? AttachOnFoot(GameHost host, IslandLayoutObjects refs, Vector3 position, float yaw, float nextZoneScale)
    {
        GameManagers.Ensure(host);
        var ui = HudBuilder.Build(host);
        PrepareZone(host, refs);
        PrepareMarker(refs);
        using var _ = host.MakeCurrent();
        if (refs.NextZone is { } next)
        {
            next.Transform.LocalScale = new Vector3(nextZoneScale);
            if (next.Transform.ChildCount > 0) next.Transform.GetChild(0).SceneObject.SetActive(true);
        }
        host.FindObject(o => o.Name == IslandObjectNames.MainCamera && o.GetComponent<Camera>() != null)?.SetActive(false);
        var templates = PlayerTemplates.All(host);
        if (templates.Length == 0) return null;
        var player = host.Instantiate(templates[0], position, MathEx.Euler(0f, yaw, 0f));
        if (player == null) return null;
        // As after a landing: the camera close behind the shoulder.
        if (player.GetComponentInChildren<MouseOrbitImproved>() is { } orbit)
        {
            orbit.distanceMax = CharacterControl.CloseCameraDistance;
            // The orbit starts from its own local yaw and the body turns to the camera: turn the rig, not just the body.
            var angles = orbit.Transform.LocalEulerAngles;
            orbit.Transform.LocalEulerAngles = new Vector3(angles.X, yaw, angles.Z);
        }
        var t = player.Transform;
        MapRig.Follow(t);
        ui.SetWaitTimeOff();
        ui.SetplayerPanelOn();
        ui.SetAimOn();
        return player.GetComponent<CharacterControl>();
    }
}
