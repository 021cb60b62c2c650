using System.Numerics;
using Islefall.Game.Bots;
using Islefall.Game.Weapons;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Bots;

public class EnemyStateMachineTests
{
    [Theory]
    // Facing the player from 20 m: seen, admitted, chases, and within 30 m attacks.
    [InlineData(20f, 180f, EnemyState.Attack)]
    // 50 m: seen and chasing, not yet in range.
    [InlineData(50f, 180f, EnemyState.Run)]
    // Back turned: outside the sight window, keeps patrolling.
    [InlineData(20f, 0f, EnemyState.Move)]
    // Beyond the sight range.
    [InlineData(130f, 180f, EnemyState.Move)]
    public void A_bot_notices_the_player_only_inside_its_sight_window_and_range(float distance, float yaw, EnemyState expected)
    {
        using var f = new BotFixture();
        var bot = f.Spawn(new Vector3(0f, 0f, distance), yaw);
        // The agent would walk it in; hold it where it stands.
        bot.m_NavMeshAgent!.Enabled = false;
        f.Seconds(1f);
        Assert.Equal(expected, bot.m_state);
        Assert.Equal(expected != EnemyState.Move, f.Locks.LockedEnemys.Contains(bot.SceneObject));
    }

    [Fact]
    public void An_unarmed_bot_is_held_in_patrol_and_a_parachuting_bot_draws_only_after_eight_seconds()
    {
        using var f = new BotFixture();
        var bot = f.Spawn(new Vector3(0f, 0f, 10f), armed: false);
        bot.m_NavMeshAgent!.Enabled = false;
        bot.SetWeaponOnActive(true);
        f.Seconds(7.5f);
        Assert.Equal(0, bot.m_weaponIndex);
        Assert.Equal(EnemyState.Move, bot.m_state);
        Assert.Equal(0, f.Census.ShotsFired);
        f.Seconds(1f);
        Assert.Equal(BotFixture.WeaponType, bot.m_weaponIndex);
        Assert.True(bot.currWeapon!.SceneObject.ActiveSelf);
        f.Seconds(1f);
        Assert.Equal(EnemyState.Attack, bot.m_state);
    }

    [Fact]
    public void A_full_lock_list_sends_a_further_bot_fleeing_and_keeps_its_count()
    {
        using var f = new BotFixture(maxLock: 1);
        var first = f.Spawn(new Vector3(0f, 0f, 20f));
        first.m_NavMeshAgent!.Enabled = false;
        f.Seconds(1f);
        var second = f.Spawn(new Vector3(5f, 0f, 20f));
        f.Seconds(0.5f);
        Assert.Equal(EnemyState.Escape, second.m_state);
        Assert.Equal(new[] { first.SceneObject }, f.Locks.LockedEnemys);
        Assert.Equal(1, f.Locks.LockedByEnemy);
        // It runs straight back: out of sight range plus a margin.
        Assert.True(second.v.Z > 20f + 80f, $"escape point {second.v}");
    }

    [Fact]
    public void Asking_twice_leaves_one_entry_and_removing_an_absent_bot_changes_nothing()
    {
        using var f = new BotFixture();
        var a = f.Spawn(new Vector3(0f, 0f, 200f));
        var b = f.Spawn(new Vector3(0f, 0f, 210f));
        f.Locks.AddLockedEnemy(a.SceneObject);
        f.Locks.AddLockedEnemy(a.SceneObject);
        Assert.Single(f.Locks.LockedEnemys);
        Assert.Equal(1, f.Locks.LockedByEnemy);
        Assert.True(a.isSendMsg);
        f.Locks.RemoveLockedEnemy(b.SceneObject);
        Assert.Equal(1, f.Locks.LockedByEnemy);
        f.Locks.RemoveLockedEnemy(a.SceneObject);
        Assert.Empty(f.Locks.LockedEnemys);
        Assert.Equal(0, f.Locks.LockedByEnemy);
        Assert.False(a.isSendMsg);
    }

    [Theory]
    // Two bots fill a list of two: the later one turns on the first, which is attacking the player.
    [InlineData(2, 2, EnemyState.AttackAI)]
    // One bot in a list of one never fights another bot.
    [InlineData(1, 1, EnemyState.Attack)]
    public void The_last_bot_of_a_full_list_of_more_than_one_turns_on_another_bot(int maxLock, int bots, EnemyState lastState)
    {
        using var f = new BotFixture(maxLock: maxLock);
        var list = new List<Enemy>();
        for (var i = 0; i < bots; i++)
        {
            var bot = f.Spawn(new Vector3(3f * i, 0f, 20f + 5f * i));
            bot.m_NavMeshAgent!.Enabled = false;
            list.Add(bot);
            f.Seconds(0.5f);
        }
        f.Seconds(0.5f);
        Assert.Equal(lastState, list[^1].m_state);
        if (lastState == EnemyState.AttackAI) Assert.DoesNotContain(list[^1].SceneObject, f.Locks.LockedEnemys);
    }

    [Fact]
    public void A_bot_whose_path_distance_stalls_for_two_seconds_gives_chase_and_one_that_advances_keeps_patrolling()
    {
        using var f = new BotFixture();
        // Far from the player so it never sees it; one path point far ahead.
        var stuck = f.Spawn(new Vector3(500f, 0f, 500f));
        var walker = f.Spawn(new Vector3(-500f, 0f, 500f));
        var pointA = new SceneObject("A");
        pointA.Transform.Position = new Vector3(500f, 0f, 900f);
        var pointB = new SceneObject("B");
        pointB.Transform.Position = new Vector3(-500f, 0f, 900f);
        stuck.m_Paths.Add(pointA);
        walker.m_Paths.Add(pointB);
        stuck.m_NavMeshAgent!.Speed = 0f;
        f.Seconds(0.2f);
        stuck.m_NavMeshAgent.IsStopped = true;
        // The player is out of sight, so the chase lasts one frame before the bot patrols again: watch every frame.
        var seen = new HashSet<(Enemy, EnemyState)>();
        for (var i = 0; i < 150; i++)
        {
            f.Host.Step();
            seen.Add((stuck, stuck.m_state));
            seen.Add((walker, walker.m_state));
        }
        Assert.Contains((stuck, EnemyState.Run), seen);
        Assert.DoesNotContain((walker, EnemyState.Run), seen);
        Assert.True(walker.Transform.Position.Z > 510f, "the walker should have advanced");
    }

    [Fact]
    public void With_ten_or_fewer_alive_patrols_lead_ten_to_229_metres_out_from_the_zone_centre_in_plus_x_and_z()
    {
        using var f = new BotFixture();
        var bot = f.Spawn(new Vector3(0f, 0f, -300f), yaw: 180f);
        f.Controller.AliveCount = 10f;
        var centre = f.Zone.Transform.Position;
        for (var i = 0; i < 40; i++)
        {
            bot.SetRangdomPath();
            var d = bot.m_PathSave - centre;
            Assert.InRange(d.X, 10f, 229f);
            Assert.InRange(d.Z, 10f, 229f);
            Assert.Equal(0f, d.Y);
        }
    }
}
