using System.Numerics;
using Islefall.Game.Loot;
using Islefall.Game.Net;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Vehicles;

/// <summary>
/// The motorbikes and horses of an online match: when the loot spawners turn into loot, the master client places
/// one vehicle on each point, facing a random way, as a room object every peer (late joiners too) receives. The
/// other peers only mark the placement done, so a peer that later becomes master places nothing twice.
/// </summary>
public sealed class VehiclePlacement : Component
{
    /// <summary>How far above its point a vehicle starts, to settle onto the ground.</summary>
    public const float Drop = 0.05f;

    /// <summary>Template path and ground point of each vehicle.</summary>
    public List<(string Path, Vector3 At)> places = new();

    /// <summary>The vehicles this peer created (only the master's list fills).</summary>
    public readonly List<SceneObject> placed = new();

    public bool done;

    protected override void Start() => Schedule(nameof(Place), ItemSpawner.SpawnDelay);

    /// <summary>Places every vehicle once; only the master client (or a game outside a room) creates them.</summary>
    public void Place()
    {
        if (done) return;
        done = true;
        if (Host.Instances.Get<LinkManager>() is { InRoom: true, IsMasterClient: false }) return;
        foreach (var (path, at) in places)
        {
            var yaw = Host.Random.Range(0f, 360f);
            if (TransportationManager.CreateVehicle(Host, path, at + new Vector3(0f, Drop, 0f), MathEx.Euler(0f, yaw, 0f)) is { } o) placed.Add(o);
        }
    }
}
