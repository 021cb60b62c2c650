using System.Numerics;
using Islefall.Game.AirDrops;
using Islefall.Game.Hud;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

public sealed partial class OnlineMatchController
{
    /// <summary>The crate template; in a room it is created as the room object at <see cref="AirDropPaths.Paradrop"/> + its name.</summary>
    public Template? paradropPre;

    /// <summary>Candidates in range at the current drop (work list).</summary>
    public List<Transform> useParadropPos = new();

    /// <summary>
    /// On the master client, every 180 s of running match: a crate over a random candidate within the next
    /// zone's radius of the zone's starting centre. Candidates out of range go for good, a used one likewise;
    /// the clock restarts whether or not a crate fell. The clock runs from the first landing in the room, so
    /// the first crate comes 180 s after it, as offline after the player's own.
    /// </summary>
    partial void ParadropDown()
    {
        if (!(gameTimer > OfflineMatchController.ParadropInterval)) return;
        var start = ZoneStart();
        var radius = SafeArea.Instance?.SafeAreaRadius ?? 0f;
        if (start != null && SceneObject.Exists(start.SceneObject))
        {
            for (var i = paradropPos.Count - 1; i >= 0; i--)
            {
                var point = paradropPos[i];
                if (point == null || !SceneObject.Exists(point.SceneObject)) continue;
                if (Vector3.Distance(point.Position, start.Position) < radius) useParadropPos.Add(point);
                else paradropPos.RemoveAt(i);
            }
        }
        if (useParadropPos.Count > 0 && paradropPre != null)
        {
            var chosen = Host.Random.Pick(useParadropPos);
            DropCrate(chosen.Position);
            GamingUI.Instance?.SetParadropTextOn();
            paradropPos.Remove(chosen);
        }
        useParadropPos.Clear();
        gameTimer = 0f;
    }

    /// <summary>The crate 200 units above <paramref name="landing"/>, for the whole room; every copy learns where it lands.</summary>
    private void DropCrate(Vector3 landing)
    {
        var above = landing + new Vector3(0f, OfflineMatchController.ParadropHeight, 0f);
        var crate = Link is { } link
            ? link.InstantiateRoomObject(AirDropPaths.Paradrop + paradropPre!.Name, above, Quaternion.Identity)
            : Host.Instantiate(paradropPre!, above, Quaternion.Identity);
        if (crate == null) return;
        if (crate.GetComponent<NetParadropView>() is { Online: true } net) net.SendLanding(landing);
        else if (crate.GetComponent<Paradrop>() is { } drop)
        {
            var target = Host.CreateObject(crate.Name + "Landing");
            target.Transform.Position = landing;
            drop.moveTo = target.Transform;
        }
    }
}
