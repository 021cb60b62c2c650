namespace Islefall.Content.Tests.Match;

/// <summary>
/// The same seed plays the same match: two runs compared after the waiting area, the plane, the descent and the
/// first minute on the ground (the pilot of seed 7 lands near frame 6400 and fights soon after).
/// </summary>
public class MatchRepeatTests
{
    public const long Frames = 7_500;

    [Fact]
    [Trait("Category", "Slow")]
    public void The_same_seed_repeats_the_match_exactly()
    {
        var run = MatchRun.Play(seed: 7, stopAfter: Frames);
        // The stretch compared reaches the ground play, else the check would say little.
        Assert.StartsWith("waiting>plane>descending>", run.Activities);
        Assert.Contains(">fighting", run.Activities);
        var again = MatchRun.Play(seed: 7, stopAfter: Frames);
        Assert.Equal(run.StateHash, again.StateHash);
        Assert.Equal(run, again);
    }
}
