using System.Numerics;
using Islefall.Game.Net;

namespace Islefall.Net.Tests;

/// <summary>The pose a remote copy shows between, past and across snapshots.</summary>
public sealed class SnapshotInterpolatorTests
{
    // Snapshots every 0.2 s of an object moving 1 m per snapshot along x, received 0.05 s after they were taken.
    private static SnapshotInterpolator Moving(int count, float snapAt = -1)
    {
        var buffer = new SnapshotInterpolator { SendInterval = 0.2f };
        for (var i = 0; i < count; i++)
        {
            var x = snapAt >= 0 && i >= snapAt ? 100f + i : i;
            buffer.Add(i * 0.2, new Vector3(x, 0, 0), Quaternion.Identity, i * 0.2 + 0.05);
        }
        return buffer;
    }

    [Theory]
    [InlineData(0.85, 2.0f)]    // 0.4 s behind the newest arrival: on snapshot 2
    [InlineData(0.75, 1.5f)]    // between snapshots 1 and 2
    [InlineData(1.15, 3.5f)]
    [InlineData(1.35, 4.5f)]    // past the newest: carried on at the last velocity
    [InlineData(3.00, 5.25f)]   // a long gap holds where the short extrapolation ended
    [InlineData(0.00, 0f)]      // before the first: the first
    public void Interpolates_two_intervals_behind_and_extrapolates_a_short_gap(double now, float expectedX)
    {
        var buffer = Moving(5);
        Assert.True(buffer.TrySample(now, out var p, out _));
        Assert.Equal(expectedX, p.X, 3);
    }

    [Fact]
    public void A_jump_between_snapshots_snaps_instead_of_sliding()
    {
        var buffer = Moving(5, snapAt: 3);
        Assert.True(buffer.TrySample(0.95, out var p, out _));
        Assert.Equal(103f, p.X, 3);
    }

    [Fact]
    public void Stale_and_non_finite_snapshots_are_dropped()
    {
        var buffer = Moving(3);
        Assert.False(buffer.Add(0.2, Vector3.One, Quaternion.Identity, 1));
        Assert.False(buffer.Add(double.NaN, Vector3.One, Quaternion.Identity, 1));
        Assert.Equal(3, buffer.Count);
        Assert.False(new SnapshotInterpolator().TrySample(1, out _, out _));
    }
}
