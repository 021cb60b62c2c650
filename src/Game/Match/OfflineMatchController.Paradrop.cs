using System.Numerics;
using Islefall.Game.AirDrops;
using Islefall.Game.Hud;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

public sealed partial class OfflineMatchController
{
    /// <summary>Seconds after landing, and between drops, before the next crate comes.</summary>
    public const float ParadropInterval = 180f;

    /// <summary>How far above its landing point a crate appears.</summary>
    public const float ParadropHeight = 200f;

    /// <summary>The plane that carries the crate across; optional.</summary>
    public Template? paradropPlanePre;

    /// <summary>
    /// Every 180 s of running match a crate comes down on a random candidate near the zone's centre. Candidates
    /// out of range are struck for good, a used one likewise; the clock restarts whether or not a crate fell.
    /// </summary>
    partial void ParadropDown()
    {
        if (!(gameTimer > ParadropInterval)) return;
        if (ChosenZoneCentre() is not { } centre)
        {
            gameTimer = 0f;
            return;
        }
        for (var i = paradropPos.Count - 1; i >= 0; i--)
        {
            var point = paradropPos[i];
            if (point == null || !SceneObject.Exists(point.SceneObject)) continue;
            if (Vector3.Distance(point.Position, centre) < paraDistance) useParadropPos.Add(point);
            else paradropPos.RemoveAt(i);
        }
        if (useParadropPos.Count > 0 && paradropPre != null)
        {
            var chosen = Host.Random.Pick(useParadropPos);
            var crate = Host.Instantiate(paradropPre, chosen.Position + new Vector3(0f, ParadropHeight, 0f), Quaternion.Identity);
            GamingUI.Instance?.SetParadropTextOn();
            var drop = crate.GetComponent<Paradrop>();
            if (drop != null) drop.moveTo = chosen;
            paradropPos.Remove(chosen);
            SendParadropPlane(chosen.Position + new Vector3(0f, ParadropHeight, 0f));
        }
        useParadropPos.Clear();
        gameTimer = 0f;
    }

    /// <summary>The centre drops and raids are measured from; none before a centre exists.</summary>
    private Vector3? ChosenZoneCentre()
    {
        if (duQuanPos.Length == 0 || randomDuQuan < 0 || randomDuQuan >= duQuanPos.Length) return null;
        var t = duQuanPos[randomDuQuan];
        return t != null && SceneObject.Exists(t.SceneObject) ? t.Position : null;
    }

    /// <summary>A plane passes over the release point, crossing the island along a random heading.</summary>
    private void SendParadropPlane(Vector3 over)
    {
        if (paradropPlanePre == null) return;
        var heading = Host.Random.Range(0f, 360f);
        var dir = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0f, heading, 0f));
        var start = over - dir * DropPlane.HalfPass + new Vector3(0f, DropPlane.Above, 0f);
        var plane = Host.Instantiate(paradropPlanePre, start, MathEx.LookRotation(dir));
        var fly = plane.GetComponent<DropPlane>();
        if (fly != null) fly.end = start + dir * (2f * DropPlane.HalfPass);
    }
}
