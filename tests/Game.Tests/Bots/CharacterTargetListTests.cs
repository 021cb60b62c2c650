/*
 * Checks how CharacterTargetList collects, times out and clears a bot's targets while a test game
 * runs. Each test builds its own Scene, with one bot and two plain objects, and disposes it at the
 * end. Time moves only when the host is stepped: Until turns a mark in seconds into frames at 60 a
 * second, so checks at 2.9 s and 3.1 s fall six frames either side of the three-second limit.
 */
using Islefall.Game.Bots;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Bots;

public class CharacterTargetListTests
{
    private const int Fps = 60;

    private sealed class Scene : IDisposable
    {
        private readonly TestGame _game = new();

        public Scene()
        {
            Bot = Host.CreateObject("Bot").AddComponent<CharacterTargetList>();
            A = Host.CreateObject("A");
            B = Host.CreateObject("B");
            // Read last, so frames run while the game was being set up do not count towards the
            // seconds given to Until.
            _start = Host.Time.FrameCount;
        }

        private readonly long _start;

        public Platform.Core.GameHost Host => _game.Host;

        public CharacterTargetList Bot { get; }

        public SceneObject A { get; }

        public SceneObject B { get; }

        /// <summary>Runs whole frames until <paramref name="t"/> seconds have passed since the start.</summary>
        public void Until(float t)
        {
            // Counts from _start, not from the previous call: Until(2.9f) after Until(1f) runs 174
            // - 60 = 114 frames. Rounding comes before the cast because a product just under a
            // whole number would lose a frame. A mark already reached gives zero or less and runs
            // nothing.
            var frames = (int)(MathF.Round(t * Fps) - (Host.Time.FrameCount - _start));
            if (frames > 0) Host.Step(frames);
        }

        public void Dispose() => _game.Dispose();
    }

    [Fact]
    public void Targets_are_listed_once_and_removed_on_request()
    {
        using var s = new Scene();
        s.Bot.AddAttackTargetList(s.A);
        s.Bot.AddAttackTargetList(s.A);
        s.Bot.AddAttackTargetList(s.B);
        Assert.Equal(new[] { s.A, s.B }, s.Bot.attackTargetList);
        s.Bot.RemoveAttackTargerList(s.A);
        s.Bot.RemoveAttackTargerList(s.A);
        Assert.Equal(new[] { s.B }, s.Bot.attackTargetList);
    }

    [Theory]
    // One hit: kept for three seconds.
    [InlineData(new[] { 0f }, 2.9f, 3.1f)]
    // A second hit within the three seconds does not lengthen the stay.
    [InlineData(new[] { 0f, 1f }, 2.9f, 3.1f)]
    [InlineData(new[] { 0f, 2.5f }, 2.9f, 3.1f)]
    // A hit after it was let go is remembered afresh.
    [InlineData(new[] { 0f, 4f }, 6.9f, 7.1f)]
    public void An_attacker_is_remembered_three_seconds_from_the_hit_that_added_it(float[] hits, float stillThere, float gone)
    {
        using var s = new Scene();
        foreach (var t in hits)
        {
            s.Until(t);
            s.Bot.AddEnemyTargetList(s.A);
            // Holds for repeated hits too: at 1 s the first entry is still there and must not be
            // doubled, while at 4 s it has already lapsed and a new one is made.
            Assert.Single(s.Bot.enemyTargetList);
        }
        s.Until(stillThere);
        Assert.Contains(s.A, s.Bot.enemyTargetList);
        s.Until(gone);
        Assert.Empty(s.Bot.enemyTargetList);
    }

    [Theory]
    [InlineData(new[] { 0f }, 2.9f, 3.1f)]
    // Each call starts the three seconds again.
    [InlineData(new[] { 0f, 2f }, 4.9f, 5.1f)]
    [InlineData(new[] { 0f, 1f, 2f, 3f }, 5.9f, 6.1f)]
    public void The_last_attacker_is_forgotten_three_seconds_after_the_latest_call(float[] calls, float stillThere, float gone)
    {
        using var s = new Scene();
        foreach (var t in calls)
        {
            s.Until(t);
            s.Bot.SetEnemyTarget(s.B);
        }
        // With calls at 0, 1, 2 and 3 s, the limits of the first three pass at 3, 4 and 5 s and
        // must not clear the target; only the last one, at 6 s, may.
        s.Until(stillThere);
        Assert.Same(s.B, s.Bot.enemyTarget);
        s.Until(gone);
        Assert.Null(s.Bot.enemyTarget);
    }

    [Fact]
    public void Attackers_and_the_chosen_target_drop_out_once_their_objects_are_off_or_gone()
    {
        using var s = new Scene();
        s.Bot.AddEnemyTargetList(s.A);
        s.Bot.AddEnemyTargetList(s.B);
        s.Bot.attackTarget = s.A;
        s.Host.Step();
        Assert.Equal(2, s.Bot.enemyTargetList.Count);
        // One object is switched off and the other destroyed, so both ways of dropping out are
        // covered; attackTarget points at the one switched off.
        s.A.SetActive(false);
        SceneObject.Destroy(s.B);
        s.Host.Step(2);
        Assert.Empty(s.Bot.enemyTargetList);
        Assert.Null(s.Bot.attackTarget);
        // The candidate list is the bot's own to prune.
        s.Bot.AddAttackTargetList(s.A);
        s.Host.Step();
        Assert.Single(s.Bot.attackTargetList);
    }

    [Fact]
    public void A_hit_on_a_switched_off_bot_is_kept_until_the_bot_clears_its_lists()
    {
        using var s = new Scene();
        s.Bot.SceneObject.SetActive(false);
        s.Bot.AddEnemyTargetList(s.A);
        s.Bot.SceneObject.SetActive(true);
        s.Until(5f);
        // No delayed release was started for it.
        Assert.Single(s.Bot.enemyTargetList);
        s.Bot.AddAttackTargetList(s.B);
        s.Bot.SetEnemyTarget(s.A);
        s.Bot.attackTarget = s.B;
        s.Bot.Clear();
        Assert.Empty(s.Bot.enemyTargetList);
        Assert.Empty(s.Bot.attackTargetList);
        Assert.Null(s.Bot.enemyTarget);
        Assert.Null(s.Bot.attackTarget);
    }
}
