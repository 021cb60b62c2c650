using System.Numerics;
using Islefall.Content.AirDrops;
using Islefall.Content.Island;
using Islefall.Game.Match;
using Islefall.Game.Raids;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Match;

internal static partial class OfflineMatchSetup
{
    /// <summary>Scene value: how high above a raid centre its bombs are let go.</summary>
    public const float BombReleaseHeight = 120f;

    /// <summary>Name of the release point made above each raid centre.</summary>
    public const string BombReleaseName = "BombRelease";

    /// <summary>The crate, its plane, the bomb, both markers and the state dump; raid centres get their release height.</summary>
    static partial void EquipAirRaids(GameHost host, IslandLayoutObjects refs, OfflineMatchController controller)
    {
        controller.paradropPre = host.Resources.Template(AirRaidTemplates.CratePath);
        controller.paradropPlanePre = host.Resources.Template(AirRaidTemplates.DropPlanePath);
        controller.bombPre = host.Resources.Template(AirRaidTemplates.BombPath);
        controller.bombPos = refs.BombCentres.Select(ReleasePoint).ToList();
        controller.bombCanvas = AirRaidMarkers.BuildRaidMarker(host, BombReleaseHeight);
        AirRaidMarkers.BuildDropMarker(host);
        controller.SceneObject.AddComponent<AirRaidsDump>();
        AirRaidsPreview.AttachIfAsked(controller);
    }

    internal static Transform ReleasePoint(Transform centre)
    {
        var release = centre.SceneObject.Host.CreateObject(BombReleaseName, centre);
        release.Transform.LocalPosition = new Vector3(0f, BombReleaseHeight, 0f);
        return release.Transform;
    }
}
