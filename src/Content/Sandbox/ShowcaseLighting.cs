/*
 * Writes fog, sky and ambient colours into the host's shared render settings and adds a sun,
 * replacing whatever values were set before.
 */
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Sandbox;

/// <summary>The clear-day sky, fog and sun of the small test grounds (sandbox, weapon range).</summary>
internal static class ShowcaseLighting
{
    public static void Daylight(GameHost host)
    {
        var s = host.Rendering.Settings;
        s.FogStart = 80f;
        s.FogEnd = 260f;
        s.FogColor = new Color(190, 212, 230);
        s.SkyTop = new Color(74, 136, 208);
        s.SkyHorizon = new Color(196, 218, 236);
        s.Ambient = new Color(120, 128, 145);
        var sun = host.CreateObject(Island.IslandObjectNames.Sun);
        // Direction comes from the rotation alone, so the sun needs no position.
        sun.Transform.Rotation = MathEx.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>();
    }
}
