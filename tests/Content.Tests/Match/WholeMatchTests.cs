namespace Islefall.Content.Tests.Match;

/// <summary>One whole match of seed 7 to its results.</summary>
public class WholeMatchTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    [Trait("Category", "Slow")]
    public void The_autopilot_plays_a_match_to_its_results()
    {
        var run = MatchRun.Play(seed: 7);
        output.WriteLine(run.ToString());
        Assert.Contains(run.Outcome, new[] { "victory", "death" });
        Assert.True(run.Frames < MatchRun.MaxFrames);
        // The pilot went through the whole road: waiting, plane, descent, then on the ground.
        Assert.StartsWith("waiting>plane>descending>", run.Activities);
        Assert.True(run.MaxActiveBots > 0, "no bot ever came out");
        Assert.False(run.AliveRose, "the alive counter rose");
        Assert.False(run.UnreportedDrop, "a bot died without lowering the counter");
        Assert.Equal(run.Deaths, run.Reports);
        Assert.Equal(run.PlayerKills, run.PlayerKillCount);
        // The pilot armed itself and shot at least one bot dead: the kill was counted and reported.
        Assert.True(run.PlayerKillCount > 0, "the player killed no bot");
        Assert.Contains(">fighting>", run.Activities);
        Assert.False(run.ZoneGrew, "the zone grew");
        Assert.False(run.DamageFell, "a zone stage came back");
        Assert.True(run.FinalAlive < 100f);
    }
}
