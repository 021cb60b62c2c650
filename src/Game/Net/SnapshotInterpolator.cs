using System.Numerics;

namespace Islefall.Game.Net;

/// <summary>
/// The received poses of one remote view and the pose to show now: about two send intervals behind the newest
/// snapshot, interpolated between the two around that time, extrapolated over a short gap, and snapped when
/// two snapshots lie too far apart to be movement (a teleport or a respawn).
/// </summary>
public sealed class SnapshotInterpolator
{
    public const int Capacity = 8;

    // The sender's clock offset follows the least-delayed snapshot and creeps up slowly, so one late packet
    // cannot drag the timeline.
    private const double OffsetCreep = 0.02;

    private readonly (double Time, Vector3 Position, Quaternion Rotation)[] _items = new (double, Vector3, Quaternion)[Capacity];
    private int _count;
    private double? _offset;

    /// <summary>Seconds between two snapshots of the sender.</summary>
    public float SendInterval { get; set; } = 0.2f;

    /// <summary>How far behind the newest snapshot the pose is shown, in send intervals.</summary>
    public float DelayIntervals { get; set; } = 2f;

    /// <summary>Longest gap past the newest snapshot that is extrapolated; past it the pose holds.</summary>
    public float MaxExtrapolation { get; set; } = 0.25f;

    /// <summary>Snapshots farther apart than this are not moved between: the pose jumps.</summary>
    public float SnapDistance { get; set; } = 10f;

    public int Count => _count;

    /// <summary>Adds a snapshot stamped <paramref name="senderTime"/> on the sender's clock, received at <paramref name="now"/>; stale ones are dropped.</summary>
    public bool Add(double senderTime, Vector3 position, Quaternion rotation, double now)
    {
        if (!double.IsFinite(senderTime) || (_count > 0 && senderTime <= _items[_count - 1].Time)) return false;
        var sample = now - senderTime;
        _offset = _offset is { } known && known <= sample ? known + (sample - known) * OffsetCreep : sample;
        if (_count == Capacity)
        {
            Array.Copy(_items, 1, _items, 0, Capacity - 1);
            _count--;
        }
        _items[_count++] = (senderTime, position, rotation);
        return true;
    }

    public void Clear()
    {
        _count = 0;
        _offset = null;
    }

    /// <summary>The pose to show at <paramref name="now"/> (the local clock); false before the first snapshot.</summary>
    public bool TrySample(double now, out Vector3 position, out Quaternion rotation)
    {
        if (_count == 0 || _offset == null)
        {
            position = default;
            rotation = Quaternion.Identity;
            return false;
        }
        var t = now - _offset.Value - DelayIntervals * SendInterval;
        var first = _items[0];
        if (t <= first.Time || _count == 1)
        {
            var only = t <= first.Time ? first : _items[_count - 1];
            (position, rotation) = (only.Position, only.Rotation);
            return true;
        }
        for (var i = 1; i < _count; i++)
        {
            var b = _items[i];
            if (t > b.Time) continue;
            var a = _items[i - 1];
            if (Vector3.Distance(a.Position, b.Position) > SnapDistance)
            {
                (position, rotation) = (b.Position, b.Rotation);
                return true;
            }
            var f = (float)((t - a.Time) / (b.Time - a.Time));
            position = Vector3.Lerp(a.Position, b.Position, f);
            rotation = Quaternion.Slerp(a.Rotation, b.Rotation, f);
            return true;
        }
        var last = _items[_count - 1];
        var prev = _items[_count - 2];
        (position, rotation) = (last.Position, last.Rotation);
        if (Vector3.Distance(prev.Position, last.Position) <= SnapDistance)
        {
            // A short gap carries on at the last velocity; a longer one holds where that ran out.
            var velocity = (last.Position - prev.Position) / (float)(last.Time - prev.Time);
            position = last.Position + velocity * (float)Math.Min(t - last.Time, MaxExtrapolation);
        }
        return true;
    }
}
