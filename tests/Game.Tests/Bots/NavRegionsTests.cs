/*
 * Checks that NavRegions labels separate pieces of walkable ground, so that Reachable can tell
 * whether a path may join two points. The labels belong to one bake, so NavRegions.For is asked
 * again after each.
 */
using System.Numerics;
using Islefall.Game.Bots;
using Islefall.Platform.Navigation;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Terrain;

namespace Islefall.Game.Tests.Bots;

public class NavRegionsTests
{
    [Theory]
    // Both on the same side of the wall.
    [InlineData(-30f, -20f, true)]
    // Across the wall that splits the ground.
    [InlineData(-30f, 30f, false)]
    [InlineData(25f, 35f, true)]
    public void A_wall_across_the_ground_splits_it_into_pieces_a_path_cannot_cross(float fromX, float toX, bool reachable)
    {
        using var game = new TestGame();
        var host = game.Host;
        const int samples = 41;
        // 41 samples 2 m apart span 80 m, from -40 to 40 on both axes; the 100 m wall overhangs
        // both ends and leaves no way round.
        var field = new Heightfield(samples, samples, 2f, new Vector3(-40f, 0f, -40f), new float[samples * samples]);
        var wall = host.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 2f, 0f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 4f, 100f);
        host.Step();
        host.Navigation.Bake(field, new Collider[] { box }, new NavGridSettings { CellSize = 2f });
        var regions = NavRegions.For(host)!;
        Assert.Equal(2, regions.Count);
        Assert.Equal(reachable, regions.Reachable(new Vector3(fromX, 0f, 5f), new Vector3(toX, 0f, -5f)));
        // A new bake is labelled afresh.
        host.Navigation.Bake(field, Array.Empty<Collider>(), new NavGridSettings { CellSize = 2f });
        // Without the wall even the pair at -30 and 30 is joined, so labels kept from the first
        // bake would fail here.
        Assert.True(NavRegions.For(host)!.Reachable(new Vector3(fromX, 0f, 5f), new Vector3(toX, 0f, -5f)));
    }
}
