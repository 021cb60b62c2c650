/*
 * Carries a horse's gait and seat holder between peers as four floats, which Write fills and Read
 * applies to a horse not owned here. Both use the same index constants, so peers must agree on the
 * order.
 */
using Islefall.Game.Net;

namespace Islefall.Game.Vehicles;

/// <summary>What a horse's owner sends with its pose: the gait's animation values and the seat's holder.</summary>
public sealed class HorseNetState(NetHorseView view) : INetStateSource
{
    public const int SpeedIndex = 0, StrafeIndex = 1, RunIndex = 2, SeatIndex = 3;

    public int Count => 4;

    public void Write(Span<float> values)
    {
        var h = view._horse;
        values[SpeedIndex] = h?._speed ?? 0f;
        values[StrafeIndex] = h?._strafe ?? 0f;
        values[RunIndex] = h is { _run: true } ? 1f : 0f;
        values[SeatIndex] = view.seatHolder;
    }

    public void Read(ReadOnlySpan<float> values)
    {
        var h = view._horse;
        if (h == null || view.IsMine || values.Length < Count) return;
        // Below 1 << 24 (16,777,216) a float holds whole numbers exactly. The seat is read before
        // the entitlement check, so a refused gait does not hold it back.
        if (values[SeatIndex] >= 0f && values[SeatIndex] < 1 << 24 && float.IsFinite(values[SeatIndex])) view.ReadSeat((int)values[SeatIndex]);
        if (!view.OwnerEntitled) return;
        // One NaN or infinity drops the whole gait; Math.Clamp would let NaN through.
        foreach (var v in values)
            if (!float.IsFinite(v)) return;
        h._speed = Math.Clamp(values[SpeedIndex], -1f, 1f);
        h._strafe = Math.Clamp(values[StrafeIndex], -1f, 1f);
        h._run = values[RunIndex] > 0.5f;
        h._animator?.SetFloat(VehicleNames.Speed, h._speed);
        h._animator?.SetFloat(VehicleNames.Strafe, h._strafe);
        h._animator?.SetBool(VehicleNames.Running, h._run);
    }
}
