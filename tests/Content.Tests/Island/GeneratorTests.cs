/*
 * Generates the island again and compares it with the shared one, piece by piece, to prove that
 * the seed alone decides the result. A second test takes the shared island's highest point and
 * checks it against the camera distances. The shared data is only read here.
 */
using Islefall.Content.Island;

namespace Islefall.Content.Tests.Island;

/// <summary>The island is the same on every run for one seed, and its generation reports its progress.</summary>
[Collection(IslandCollection.Name)]
public sealed class GeneratorTests(BuiltIsland fixture)
{
    [Fact]
    public void The_same_seed_gives_the_same_island_and_another_seed_another()
    {
        var progress = new List<float>();
        var again = IslandGenerator.Generate(IslandSettings.Default, progress.Add);
        var first = fixture.Data;
        Assert.Equal(first.Field.Heights, again.Field.Heights);
        Assert.Equal(first.Splat.Weights, again.Splat.Weights);
        // Buildings are compared by position, turn and number of solids, in list order, rather
        // than as objects.
        Assert.Equal(first.Buildings.Select(b => (b.Position, b.Yaw, b.Solids.Count)), again.Buildings.Select(b => (b.Position, b.Yaw, b.Solids.Count)));
        Assert.Equal(first.Plants, again.Plants);
        Assert.Equal(first.Layout.ZoneCandidates, again.Layout.ZoneCandidates);
        Assert.Equal(first.Layout.LandingTargets, again.Layout.LandingTargets);

        Assert.True(progress.Count >= 5);
        // Equal to its own sorted copy means the progress never falls; repeated values are
        // allowed.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(1f, progress[^1]);

        var other = IslandGenerator.Generate(IslandSettings.Default with { Seed = 99 });
        Assert.NotEqual(first.Field.Heights, other.Field.Heights);
        Assert.NotEqual(first.Towns.Select(t => t.Center), other.Towns.Select(t => t.Center));
    }

    [Fact]
    public void The_ground_stays_low_enough_for_the_map_camera_to_see_only_the_coarse_terrain()
    {
        // The map camera stands 2727 up; chunks end and the coarse terrain begins at TopViewMinDistance.
        var top = fixture.Data.Field.Heights.Max() + fixture.Data.Field.Origin.Y;
        Assert.True(IslandSceneBuilder.MapCameraPosition.Y - top > IslandVisuals.TopViewMinDistance, $"peak at {top}");
        // The main camera's far plane ends before the coarse terrain's distance begins, so it
        // cannot reach that terrain.
        Assert.True(IslandSceneBuilder.MainFarClip < IslandVisuals.TopViewMinDistance);
    }
}
