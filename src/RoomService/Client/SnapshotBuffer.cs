/*
 * Add keeps up to four snapshots in rising time order, oldest first, and TrySample relies on that
 * order to find the two around a requested time and blend them.
 */
using System.Numerics;

namespace Islefall.RoomService.Client;

/// <summary>
/// The last few snapshots of one remote view, on the local clock, and the pose between them at a given time.
/// Snapshots that arrive out of order are dropped.
/// </summary>
internal sealed class SnapshotBuffer
{
    private const int Capacity = 4;
    private readonly (double Time, ViewSnapshot State)[] _items = new (double, ViewSnapshot)[Capacity];
    private int _count;

    public void Add(double time, ViewSnapshot state)
    {
        // Equal times are dropped too, which keeps t1 - t0 above zero in TrySample.
        if (_count > 0 && time <= _items[_count - 1].Time) return;
        if (_count == Capacity)
        {
            // Shifting left drops the oldest entry and keeps index 0 the earliest.
            Array.Copy(_items, 1, _items, 0, Capacity - 1);
            _count--;
        }
        _items[_count++] = (time, state);
    }

    public bool TrySample(double time, out ViewSnapshot state)
    {
        if (_count == 0)
        {
            state = default;
            return false;
        }
        if (time <= _items[0].Time || _count == 1)
        {
            state = time <= _items[0].Time ? _items[0].State : _items[_count - 1].State;
            return true;
        }
        for (var i = 1; i < _count; i++)
        {
            if (time > _items[i].Time) continue;
            var (t0, a) = _items[i - 1];
            var (t1, b) = _items[i];
            // With snapshots at 1.0 and 1.2, time 1.05 gives f = 0.25, a quarter of the way from a
            // to b.
            var f = (float)((time - t0) / (t1 - t0));
            state = new ViewSnapshot(Vector3.Lerp(a.Position, b.Position, f), Quaternion.Slerp(a.Rotation, b.Rotation, f), LerpValues(a.Values, b.Values, f));
            return true;
        }
        // Later than the newest snapshot, the pose holds there instead of being extrapolated.
        state = _items[_count - 1].State;
        return true;
    }

    private static float[]? LerpValues(float[]? a, float[]? b, float f)
    {
        // Values that cannot be paired are not blended; the newer array itself is returned, not a
        // copy.
        if (a == null || b == null || a.Length != b.Length) return b;
        var result = new float[b.Length];
        for (var i = 0; i < b.Length; i++) result[i] = a[i] + (b[i] - a[i]) * f;
        return result;
    }
}
