using Islefall.Game;
using System.Numerics;
using Islefall.Content.Characters;
using Islefall.Content.Hud;
using Islefall.Content.Models;
using Islefall.Game.Character;
using Islefall.Game.Loot;
using Islefall.Game.Menu;
using Islefall.Game.Vehicles;
using Islefall.Platform.Audio;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;

namespace Islefall.Content.Vehicles;

/// <summary>
/// A flat yard with a road running north, a car, a low car, a motorbike and a horse parked beside it, a hut
/// with a kickable door, a pane of glass across the road, a fuel can and the player with the HUD. "VehicleYard"
/// starts the player at the car's door; "VehicleYardRide" beside the horse, with the motorbike further on.
/// </summary>
[SceneBuilder(SceneName)]
public static class VehicleYard
{
    public const string SceneName = "VehicleYard";

    /// <summary>Where the player starts, facing north (+z), the car's door straight ahead.</summary>
    public static readonly Vector3 CarStart = new(0f, 0f, 0f);

    /// <summary>The high car: north of the start, facing west, its door side toward the player.</summary>
    public static readonly Vector3 CarAt = new(0f, 0f, 3.4f);

    public static readonly Vector3 LowCarAt = new(9f, 0f, 14f);

    /// <summary>The horse, facing west with its near side toward <see cref="RideStart"/>.</summary>
    public static readonly Vector3 HorseAt = new(-20f, 0f, 3.3f);

    public static readonly Vector3 RideStart = new(-20f, 0f, 0f);

    /// <summary>The motorbike, facing north, west of where a short ride on the horse ends.</summary>
    public static readonly Vector3 BikeAt = new(-42.5f, 0f, 2.5f);

    public static readonly Vector3 DoorAt = new(14f, 0f, -6f);

    public static readonly Vector3 JerrycanAt = new(3.5f, 0.3f, -1.5f);

    /// <summary>The glass pane across the road, some way north.</summary>
    public static readonly Vector3 GlassAt = new(0f, 0.8f, 70f);

    public const float RoadHalfWidth = 4f, RoadLength = 260f;

    /// <summary>The yaw that turns a vehicle's left side (and a horse's near side) toward −z.</summary>
    public const float FacingWest = 270f;

    private static readonly Color Grass = new(108, 160, 84);
    private static readonly Color Asphalt = new(70, 72, 76);
    private static readonly Color Stripe = new(230, 220, 170);

    public static void Build(SceneBuildContext ctx) => Build(ctx.Host, CarStart);

    /// <summary>The yard with the player at <paramref name="playerStart"/>; returns the player.</summary>
    public static CharacterControl? Build(GameHost host, Vector3 playerStart)
    {
        GameManagers.Ensure(host);
        Sky(host);
        Ground(host);
        host.CreateObject(nameof(TransportationManager)).AddComponent<TransportationManager>();
        Place(host, VehicleTemplates.Car, CarAt, FacingWest);
        Place(host, VehicleTemplates.LowCar, LowCarAt, 0f);
        Place(host, VehicleTemplates.Horse, HorseAt, FacingWest);
        Place(host, VehicleTemplates.Bike, BikeAt, 0f);
        Hut(host);
        Place(host, VehicleTemplates.Jerrycan, JerrycanAt, 30f);
        Place(host, VehicleTemplates.GlassPane, GlassAt, 0f);
        // No match runs here: the HUD's countdown stays hidden.
        HudBuilder.Build(host).SetWaitTimeOff();
        var player = host.Instantiate(PlayerTemplates.Folder + CharacterLooks.Players[0].Name, playerStart, Quaternion.Identity);
        var cam = player?.GetComponentInChildren<Camera>();
        cam?.SceneObject.AddComponent<AudioListener>();
        return player?.GetComponent<CharacterControl>();
    }

    public static SceneObject? Place(GameHost host, string template, Vector3 at, float yaw)
        => host.Instantiate(VehicleTemplates.Folder + template, at, MathEx.Euler(0f, yaw, 0f));

    private static void Sky(GameHost host)
    {
        var s = host.Rendering.Settings;
        s.FogStart = 120f;
        s.FogEnd = 420f;
        s.FogColor = new Color(196, 214, 232);
        s.SkyTop = new Color(80, 140, 210);
        s.SkyHorizon = new Color(200, 220, 238);
        s.Ambient = new Color(124, 130, 146);
        var sun = host.CreateObject(Island.IslandObjectNames.Sun);
        sun.Transform.Rotation = MathEx.Euler(48f, -30f, 0f);
        sun.AddComponent<Light>();
    }

    private static void Ground(GameHost host)
    {
        var ground = host.CreateObject("Ground");
        ground.Layer = GameLayers.Walkable;
        ground.Transform.Position = new Vector3(0f, -0.5f, 60f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        ground.AddComponent<MeshRenderer>().Mesh = Shapes.Cached("Yard/Ground", m => m.Box(Vector3.Zero, new Vector3(400f, 1f, 400f), Grass));
        var road = host.CreateObject(Island.IslandObjectNames.Road);
        road.Transform.Position = new Vector3(0f, 0.005f, RoadLength * 0.5f - 20f);
        road.AddComponent<MeshRenderer>().Mesh = Shapes.Cached("Yard/Road", m =>
        {
            m.Box(Vector3.Zero, new Vector3(RoadHalfWidth * 2f, 0.01f, RoadLength), Asphalt);
            for (var z = -RoadLength * 0.5f + 2f; z < RoadLength * 0.5f; z += 8f)
                m.Box(new Vector3(0f, 0.006f, z), new Vector3(0.2f, 0.01f, 3.5f), Stripe);
        });
    }

    /// <summary>A small hut whose door faces south; its front face is the side a player walking north meets.</summary>
    private static void Hut(GameHost host)
    {
        var wall = new Color(200, 190, 170);
        var hut = host.CreateObject("Hut");
        hut.Transform.Position = DoorAt;
        foreach (var (centre, size) in new[]
                 {
                     (new Vector3(-2.3f, 1.4f, 0f), new Vector3(3.4f, 2.8f, 0.2f)), (new Vector3(2.3f, 1.4f, 0f), new Vector3(3.4f, 2.8f, 0.2f)),
                     (new Vector3(0f, 2.55f, 0f), new Vector3(1.2f, 0.5f, 0.2f)), (new Vector3(-4f, 1.4f, 2.5f), new Vector3(0.2f, 2.8f, 5f)),
                     (new Vector3(4f, 1.4f, 2.5f), new Vector3(0.2f, 2.8f, 5f)), (new Vector3(0f, 1.4f, 5f), new Vector3(8f, 2.8f, 0.2f)),
                 })
        {
            var piece = host.CreateObject("HutWall", hut.Transform);
            piece.Transform.LocalPosition = centre;
            piece.AddComponent<BoxCollider>().Size = size;
            piece.AddComponent<MeshRenderer>().Mesh = Shapes.Cached($"Yard/HutWall/{size.X}/{size.Y}/{size.Z}", m => m.Box(Vector3.Zero, size, wall));
        }
        var roof = host.CreateObject("HutRoof", hut.Transform);
        roof.Transform.LocalPosition = new Vector3(0f, 2.9f, 2.5f);
        roof.AddComponent<MeshRenderer>().Mesh = Shapes.Cached("Yard/HutRoof", m => m.Box(Vector3.Zero, new Vector3(8.6f, 0.2f, 5.6f), new Color(150, 70, 50)));
        host.Instantiate(VehicleTemplates.Folder + VehicleTemplates.Door, DoorAt, Quaternion.Identity, hut.Transform);
    }
}
