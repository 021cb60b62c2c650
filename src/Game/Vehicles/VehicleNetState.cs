using Islefall.Game.Net;

namespace Islefall.Game.Vehicles;

/// <summary>
/// What a vehicle's owner sends with its pose: hit points, the seat's holder, the door, the drive value and
/// whether it is driven. The copies show the door and turn their wheels from it, and a late joiner or a new
/// master has the vehicle's whole state within one send interval.
/// </summary>
public sealed class VehicleNetState(NetVehicleView view) : INetStateSource
{
    public const int HpIndex = 0, SeatIndex = 1, DoorIndex = 2, DriveIndex = 3, DrivenIndex = 4;

    public int Count => 5;

    public void Write(Span<float> values)
    {
        var t = view._transportation;
        values[HpIndex] = t?.HP ?? 0f;
        values[SeatIndex] = view.seatHolder;
        values[DoorIndex] = view._anim != null && view._anim.GetBool(VehicleNames.Open) ? 1f : 0f;
        values[DriveIndex] = t?.realSpeed ?? 0f;
        values[DrivenIndex] = t is { drived: true } ? 1f : 0f;
    }

    public void Read(ReadOnlySpan<float> values)
    {
        var t = view._transportation;
        if (t == null || view.IsMine || values.Length < Count) return;
        foreach (var v in values)
            if (!float.IsFinite(v)) return;
        var seat = values[SeatIndex];
        if (seat >= 0f && seat < 1 << 24) view.ReadSeat((int)seat);
        // A peer that took the vehicle over without its seat describes nothing.
        if (!view.OwnerEntitled) return;
        if (values[HpIndex] >= 0f && values[HpIndex] <= t.HPMax) t.HP = values[HpIndex];
        view._anim?.SetBool(VehicleNames.Open, values[DoorIndex] > 0.5f);
        t.realSpeed = values[DriveIndex];
        t.RemoteDriven(values[DrivenIndex] > 0.5f, view.seatHolder);
    }
}
