using System.Numerics;
using Islefall.Content.Models;
using Islefall.Content.Sounds;
using Islefall.Game.AirDrops;
using Islefall.Game.Match;
using Islefall.Platform.Audio;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.AirDrops;

/// <summary>The two markers of a match: the air-drop beacon above a crate and the red raid area.</summary>
internal static class AirRaidMarkers
{
    public const string DropMarkerName = "ParadropCanvas";
    public const string RaidMarkerName = "BombCanvas";

    /// <summary>Radius of the raid area as drawn: a little more than the bombs' spread, corners included.</summary>
    public const float RaidAreaRadius = OfflineMatchController.BombSpread * 1.15f;

    private static readonly Color Beacon = new(255, 214, 40);
    private static readonly Color Raid = new(230, 30, 30);

    /// <summary>A bright diamond with a thin light beam down to the crate; hidden until a crate comes.</summary>
    public static ParadropCanvas BuildDropMarker(GameHost host)
    {
        var o = host.CreateObject(DropMarkerName);
        var diamond = Shapes.Part(o, "Diamond", Shapes.Cached("Marker/Diamond", m =>
        {
            m.Cylinder(new Vector3(0f, -7f, 0f), 0f, 5f, 7f, 4, Beacon);
            m.Cylinder(Vector3.Zero, 5f, 0f, 7f, 4, Beacon.Scaled(0.85f));
        }), Vector3.Zero);
        Glow(diamond, new Material(Color.White) { Unlit = true });
        var beam = Shapes.Part(o, "Beam", Shapes.Cached("Marker/Beam", m => Wall(m, 0.3f, -ParadropCanvas.MarkerHeight, -7f, 6, Beacon)), Vector3.Zero);
        Glow(beam, new Material(new Color(255, 255, 255, 80)) { Unlit = true, Transparent = true });
        return o.AddComponent<ParadropCanvas>();
    }

    /// <summary>
    /// A red see-through column over the raid area, from above the bombs' release height down below the ground,
    /// with the raid siren on it; hidden until a raid is announced.
    /// </summary>
    public static SceneObject BuildRaidMarker(GameHost host, float releaseHeight)
    {
        var o = host.CreateObject(RaidMarkerName);
        var column = Shapes.Part(o, "Area", Shapes.Cached($"Marker/Raid/{releaseHeight}", m =>
            Wall(m, RaidAreaRadius, -releaseHeight - 80f, 10f, 48, Raid)), Vector3.Zero);
        Glow(column, new Material(new Color(255, 255, 255, 90)) { Unlit = true, Transparent = true });
        var siren = o.AddComponent<AudioSource>();
        siren.Clip = RaidSounds.RaidAlarm;
        siren.Loop = true;
        siren.Volume = 0.7f;
        // Hidden from the start: the waiting area carries one too, and only an announced raid shows it.
        o.SetActive(false);
        return o;
    }

    private static void Glow(SceneObject part, Material material)
    {
        var r = part.GetComponent<MeshRenderer>()!;
        r.Material = material;
        r.CastShadows = false;
    }

    /// <summary>An open tube wall seen from both sides, between two heights.</summary>
    private static void Wall(MeshBuilder m, float radius, float bottom, float top, int sides, Color color)
    {
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, bottom, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, bottom, MathF.Sin(a1) * radius);
            var q1 = p1 with { Y = top };
            var q0 = p0 with { Y = top };
            m.TwoSided(p0, p1, q1, q0, color, color);
        }
    }
}
