using System.Numerics;
using Islefall.Content.Island;

namespace Islefall.Content.Tests.Island;

public class LandVolumeTests
{
    [Fact]
    public void A_player_put_out_where_the_plane_leaves_the_land_volume_comes_down_on_land()
    {
        var data = IslandGenerator.Default();
        var box = data.Layout.LandTrigger;
        var sea = data.Layout.SeaLevel.Y;
        var h = box.Size * 0.5f;
        // Every point of the volume's rim, where a forced jump can happen, stands over ground above the sea.
        for (var i = 0; i < 64; i++)
        {
            var t = i / 64f * 2f - 1f;
            foreach (var p in new[] { new Vector2(t * h.X, h.Z), new Vector2(t * h.X, -h.Z), new Vector2(h.X, t * h.Z), new Vector2(-h.X, t * h.Z) })
            {
                var x = box.Center.X + p.X;
                var z = box.Center.Z + p.Y;
                Assert.True(data.Field.HeightAt(x, z) > sea, $"the rim at ({x:F0}, {z:F0}) is over the sea");
            }
        }
    }
}
