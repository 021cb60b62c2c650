/*
 * Runs bots in a BotFixture to check their firing, reloading, damage, death and return from the
 * pool. Most tests disable the navigation agent so that the bot stays where it was spawned, then
 * let seconds pass and compare the bot's own fields with the counts kept by the fixture's Census,
 * Player and Controller. Some shots and damage are triggered by direct calls or messages, which
 * separates their effect from what the state machine decides.
 */
using System.Numerics;
using Islefall.Game.Bots;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Bots;

public class EnemyCombatTests
{
    [Fact]
    public void An_attacking_bot_fires_every_one_to_two_seconds_hits_about_three_in_ten_and_reloads_after_six()
    {
        using var f = new BotFixture(seed: 21);
        // Enough health to outlast every magazine, so the total loss can be checked against the
        // hits at the end.
        f.Player.health = 1e6f;
        var bot = f.Spawn(new Vector3(0f, 0f, 15f));
        bot.m_NavMeshAgent!.Enabled = false;
        f.Seconds(1f);
        Assert.Equal(EnemyState.Attack, bot.m_state);
        // Nothing ends the reload here (no animator): after six counted shots the bot holds its fire.
        f.Seconds(30f);
        Assert.Equal(6, bot.m_bullet);
        Assert.True(bot.isReload);
        Assert.Equal(6, f.Census.ShotsFired);
        for (var magazine = 0; magazine < 40; magazine++)
        {
            // The end-of-reload event starts the next magazine; six shots take 5 to 10 s.
            bot.OnReload();
            var before = f.Census.ShotsFired;
            f.Seconds(4.9f);
            // With gaps of 1 to 2 s and a prompt first shot, 4.9 s has room for shots at 0, 1, 2,
            // 3 and 4 s at the fastest, and at 0, 2 and 4 s at the slowest.
            Assert.InRange(f.Census.ShotsFired - before, 3, 5);
            f.Seconds(6f);
            // By now 10.9 s have passed, more than the slowest magazine needs, so exactly six also
            // shows that the bot stopped again.
            Assert.Equal(6, f.Census.ShotsFired - before);
        }
        // Floats near one million are 1/16 apart, so repeated subtraction can round; the tolerance
        // of 1 absorbs that.
        Assert.Equal(f.Census.PlayerHits * Enemy.PlayerDamage, 1e6f - f.Player.health, 1f);
        // 6 + 40 × 6 = 246 shots have been fired, so this band accepts 50 to 98 hits.
        Assert.InRange(f.Census.PlayerHits / (float)f.Census.ShotsFired, 0.2f, 0.4f);
    }

    [Fact]
    public void A_shot_that_meets_nothing_in_range_is_not_counted_and_a_one_round_weapon_reloads_after_every_shot()
    {
        using var f = new BotFixture(sgReload: true);
        // Far beyond sight and turned away from the player, so the shots counted come from the
        // ShotRay calls below.
        var bot = f.Spawn(new Vector3(0f, 0f, 500f), yaw: 0f);
        bot.m_NavMeshAgent!.Enabled = false;
        f.Seconds(0.1f);
        bot.ShotRay(bot.Transform.Position + new Vector3(0f, 1.5f, 100f));
        Assert.Equal(0, bot.m_bullet);
        Assert.False(bot.isReload);
        // A wall 10 m ahead takes the next shot: counted, and this weapon reloads at once.
        var wall = f.Host.CreateObject("Wall");
        wall.Transform.Position = bot.Transform.Position + new Vector3(0f, 1.5f, 10f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 1f);
        // Longer than the longest gap between shots, and it gives the host frames with the wall in
        // place before the ray is cast.
        f.Seconds(2.1f);
        bot.ShotRay(bot.Transform.Position + new Vector3(0f, 1.5f, 100f));
        Assert.Equal(1, bot.m_bullet);
        Assert.True(bot.isReload);
    }

    [Fact]
    public void A_bot_fighting_another_bot_reloads_only_after_its_seventh_shot()
    {
        using var f = new BotFixture(maxLock: 2);
        var a = f.Spawn(new Vector3(0f, 0f, 20f));
        a.m_NavMeshAgent!.Enabled = false;
        var b = f.Spawn(new Vector3(4f, 0f, 22f));
        b.m_NavMeshAgent!.Enabled = false;
        f.Seconds(1f);
        Assert.Equal(EnemyState.AttackAI, b.m_state);
        // Seven shots at the slowest pace take about 14 s; the rest of the 25 s would reveal an
        // eighth.
        for (var i = 0; i < 60 * 25; i++)
        {
            // Keep the fight from timing out so the count is the only thing that ends it.
            b.unusualTimer = 0f;
            a.unusualTimer = 0f;
            f.Host.Step();
        }
        Assert.Equal(EnemyState.AttackAI, b.m_state);
        Assert.Equal(7, b.m_bullet);
        Assert.True(b.isReload);
        // This one is still firing at the player, so the six-shot limit applies to it.
        Assert.Equal(6, a.m_bullet);
        // Shots at a bot hurt nobody.
        Assert.Equal(Enemy.InitHp, a.hp);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dying_bot_reports_once_lowers_the_count_drops_its_weapon_and_joins_the_pool(bool byPlayer)
    {
        using var f = new BotFixture(zoneRadius: 300f);
        // Far away, facing away from the player; outside the zone when poison is the killer.
        var bot = f.Spawn(new Vector3(0f, 0f, byPlayer ? 200f : 400f), yaw: 0f);
        bot.m_NavMeshAgent!.Enabled = false;
        f.Seconds(0.5f);
        // 150 is more than the 100 hit points of a fresh bot, so one hit kills.
        if (byPlayer) bot.SceneObject.SendMessage("OnHit", new DamagePackage(default, default, default, 150, 0, 0));
        else
        {
            f.Seconds(19.2f);
            Assert.True(bot.IsPoisoning);
            // After 0.5 + 19.2 = 19.7 s, 95 points are gone, which fits a loss of 5 a second; the
            // next second finishes the bot.
            Assert.Equal(5f, bot.hp, 0.01f);
            Assert.True(bot.SceneObject.ActiveSelf);
        }
        f.Seconds(1f);
        Assert.False(bot.SceneObject.ActiveSelf);
        Assert.Equal(99f, f.Controller.AliveCount);
        Assert.Equal(byPlayer ? 1 : 0, f.Player.KillCount);
        Assert.Equal(byPlayer ? 1 : 0, f.Census.PlayerKills);
        Assert.Equal(byPlayer ? 0 : 1, f.Census.PoisonKills);
        Assert.Equal(1, f.Census.Reports);
        Assert.Equal(1, f.Corpses);
        Assert.Equal(new[] { f.Weapon }, f.BoxContents);
        Assert.Contains(bot.SceneObject, f.Controller.dieEnemyList);
        Assert.DoesNotContain(bot.SceneObject, f.Controller.enemyList);

        // The pool hands the same bot back with a fresh life.
        var again = f.Controller.OnGetEnemy(new Vector3(0f, 0f, 50f), Quaternion.Identity);
        Assert.Same(bot.SceneObject, again);
        Assert.Equal(Enemy.InitHp, bot.hp);
        Assert.Equal(EnemyState.Move, bot.m_state);
        Assert.False(bot.isDeath);
        Assert.Null(bot.hurtTarget);
        // Time for a leftover of the first death to lower the count again; it must stay at 99.
        f.Seconds(1f);
        Assert.Equal(99f, f.Controller.AliveCount);
    }

    [Fact]
    public void Damage_short_of_the_hit_points_leaves_the_bot_alive_and_further_damage_after_death_is_ignored()
    {
        using var f = new BotFixture();
        var bot = f.Spawn(new Vector3(0f, 0f, 300f), yaw: 0f);
        f.Seconds(0.2f);
        bot.SceneObject.SendMessage("TakeDamage", 30f);
        Assert.Equal(70f, bot.hp);
        Assert.NotEqual(EnemyState.Death, bot.m_state);
        // Takes exactly the 70 points left and names the player's object, which earns the kill.
        // The 500 that follows meets a dead bot: hp must stay at 0 and the death must not count
        // twice.
        bot.TakeDamage(70f, f.Player.SceneObject);
        bot.TakeDamage(500f);
        Assert.Equal(0f, bot.hp);
        Assert.Equal(EnemyState.Death, bot.m_state);
        f.Seconds(0.5f);
        Assert.Equal(99f, f.Controller.AliveCount);
        Assert.Equal(1, f.Player.KillCount);
    }
}
