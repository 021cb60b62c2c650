using System.Numerics;
using Islefall.Game.Net;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Vehicles;

/// <summary>
/// The scene's vehicle registry: cars, motorbikes, horses and gliders by object name, which is the kind's
/// prefix and the view id, the same on every peer. Vehicles add themselves on their first frame and leave
/// when destroyed.
/// </summary>
public sealed partial class TransportationManager : Component
{
    public static TransportationManager? Instance => Instances.Get<TransportationManager>();

    public List<SceneObject> carList = new();
    public List<SceneObject> bikeList = new();
    public List<SceneObject> horseList = new();
    public List<SceneObject> gliderList = new();

    protected override void Awake() => Host.Instances.Set(this);

    protected override void OnDestroy()
    {
        UnregisterDump();
        Host.Instances.Clear(this);
    }

    /// <summary>The first live entry of <paramref name="list"/> named <paramref name="name"/>, or null.</summary>
    public static SceneObject? FindByName(List<SceneObject> list, string name)
    {
        foreach (var o in list)
            if (SceneObject.Exists(o) && o.Name == name) return o;
        return null;
    }

    /// <summary>
    /// Places a vehicle from its template: outside a room here; in a room the master client creates it for the
    /// whole room as a room object any driver may take over (the others get it from the room, so they create
    /// nothing and get null).
    /// </summary>
    public static SceneObject? CreateVehicle(GameHost host, string templatePath, Vector3 position, Quaternion rotation)
    {
        var link = host.Instances.Get<LinkManager>();
        if (link is not { InRoom: true }) return host.Instantiate(templatePath, position, rotation);
        return link.IsMasterClient ? link.InstantiateRoomObject(templatePath, position, rotation, transferable: true) : null;
    }

    /// <summary>Adds <paramref name="o"/> unless it is listed already.</summary>
    public static void AddOnce(List<SceneObject> list, SceneObject o)
    {
        if (!list.Contains(o)) list.Add(o);
    }
}
