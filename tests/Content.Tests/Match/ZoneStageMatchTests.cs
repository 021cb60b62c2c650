namespace Islefall.Content.Tests.Match;

/// <summary>A match of seed 3 with the player kept alive until half the contestants are out.</summary>
public class ZoneStageMatchTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    [Trait("Category", "Slow")]
    public void Kept_alive_the_player_sees_the_zone_stages_come_in_order_and_every_bot_death_reported()
    {
        var run = MatchRun.Play(seed: 3, protectUntilAlive: 49f);
        output.WriteLine(run.ToString());
        Assert.Equal(49f, run.FinalAlive);
        Assert.False(run.AliveRose, "the alive counter rose");
        Assert.False(run.UnreportedDrop, "a bot died without lowering the counter");
        Assert.True(run.Deaths > 0, "no bot died");
        // The stages of 80 and 50 alive, in that order, and nothing else.
        Assert.Equal("2400>1200>800", run.DropRadii);
        Assert.Equal(run.Deaths, run.Reports);
        Assert.False(run.ZoneGrew, "the zone grew");
        Assert.False(run.DamageFell, "a zone stage came back");
    }
}
