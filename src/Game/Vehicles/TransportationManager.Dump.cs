/*
 * Supplies the state dump with a picture of the registered vehicles. Start hands Section over as a
 * callback, so the lists are walked when it is called, and OnDestroy withdraws it through
 * UnregisterDump. Section gathers cars, bikes and horses in that order and puts Snapshot's answer
 * in front; gliderList is not read.
 */
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Vehicles;

public sealed partial class TransportationManager
{
    /// <summary>The state dump's section for the vehicle being driven.</summary>
    public const string StateSection = "vehicle";

    protected override void Start() => Host.State.Register(StateSection, Section);

    private void UnregisterDump()
    {
        if (!IsDestroyed) Host.State.Unregister(StateSection);
    }

    /// <summary>The local driver's vehicle, or null when this peer's character is on foot.</summary>
    public VehicleSnapshot? Snapshot()
    {
        foreach (var list in new[] { carList, bikeList })
            foreach (var o in list)
            {
                var v = SceneObject.Exists(o) ? o.GetComponent<TransportationBase>() : null;
                // A null m_Player fails the pattern too, so a vehicle driven by another peer's
                // character, or by none, is passed over.
                if (v == null || !v.drived || v.m_Player is not { IsMine: true }) continue;
                var speed = v.m_Rigidbody?.Velocity.Length() ?? 0f;
                return new VehicleSnapshot(v is CarControll ? VehicleNames.CarPrefix : VehicleNames.BikePrefix, o.Name, speed, v.realSpeed, v.HP, v.HPMax, Where(o));
            }
        foreach (var o in horseList)
        {
            var h = SceneObject.Exists(o) ? o.GetComponent<HorseControl>() : null;
            // Control alone is not enough: the rider must also be this peer's own character.
            if (h == null || !h.canControll || h._charCon is not { IsMine: true }) continue;
            var speed = h._charCtrl?.Velocity.Length() ?? 0f;
            return new VehicleSnapshot(VehicleNames.HorsePrefix, o.Name, speed, h._speed, -1f, -1f, Where(o));
        }
        return null;
    }

    /// <summary>The section: the local driver's vehicle and every vehicle as this copy sees it.</summary>
    public VehicleSection Section()
    {
        var all = new List<VehicleCopySnapshot>();
        foreach (var (list, kind) in new[] { (carList, VehicleNames.CarPrefix), (bikeList, VehicleNames.BikePrefix) })
            foreach (var o in list)
            {
                if (!SceneObject.Exists(o) || o.GetComponent<TransportationBase>() is not { } v) continue;
                var seat = o.GetComponent<NetMountView>();
                // The name is read only while driven, so an m_Player left on a parked vehicle is
                // not shown as its driver.
                all.Add(new VehicleCopySnapshot(kind, o.Name, Where(o), v.HP, v.drived, v.drived ? v.m_Player?.Name : null, v.IsMineVehicle, seat?.seatHolder ?? 0));
            }
        foreach (var o in horseList)
        {
            if (!SceneObject.Exists(o) || o.GetComponent<HorseControl>() is not { } h) continue;
            var seat = o.GetComponent<NetMountView>();
            // Either sign counts, a looser test than Snapshot's, so a horse carrying another
            // peer's rider still shows as ridden.
            var ridden = h.canControll || h._charCon != null;
            // A horse without a NetMountView counts as this peer's own, with seat holder 0.
            all.Add(new VehicleCopySnapshot(VehicleNames.HorsePrefix, o.Name, Where(o), -1f, ridden, h._charCon?.Name, seat?.IsMine ?? true, seat?.seatHolder ?? 0));
        }
        return new VehicleSection(Snapshot(), all);
    }

    private static float[] Where(SceneObject o)
    {
        var p = o.Transform.Position;
        return new[] { p.X, p.Y, p.Z };
    }
}
