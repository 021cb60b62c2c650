/*
 * Checks that pooled marks, shared effects, wrecks and idle gestures begin and end when they
 * should, on a headless host stepped by hand at sixty frames a second. The mark tests take a host
 * and a controller from Pool, while the others build a host themselves. A lifetime is tested by
 * bracketing it: the object is still there a few frames before the limit and gone within a short
 * allowance after it. Fixed seeds keep random picks repeatable.
 */
using System.Numerics;
using Islefall.Game.Pools;
using Islefall.Platform.Animation;
using Islefall.Platform.Audio;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Tests.Weapons;

public class PoolTests
{
    /// <summary>
    /// The host is current only while this helper runs, since the using ends at the return. Callers
    /// must make it current again before they touch the pool, and they own its disposal.
    /// </summary>
    private static (GameHost Host, PoolController Pool) Pool(int seed = 1)
    {
        var host = HeadlessBackend.CreateHost(seed);
        using var _ = host.MakeCurrent();
        var pool = host.CreateObject("Pool").AddComponent<PoolController>();
        pool.bulletMarkObj = new Template("Hole", o => o.AddComponent<AutoRecycleEffect>().effectType = PoolController.BulletMarkType);
        pool.meleeMarkObj = new Template("Swing", o =>
        {
            var e = o.AddComponent<AutoRecycleEffect>();
            e.effectType = PoolController.MeleeMarkType;
            // The swing test reads its yaw from this child, so a melee mark built without it would
            // fail there.
            e.markTr = o.Host.CreateObject("Mark", o.Transform).Transform;
        });
        return (host, pool);
    }

    [Fact]
    public void A_bullet_hole_returns_three_seconds_after_it_is_enabled_and_is_handed_out_again()
    {
        var (host, pool) = Pool();
        using (host)
        using (host.MakeCurrent())
        {
            var hole = pool.GetEffect(PoolController.BulletMarkType)!;
            Assert.NotNull(hole);
            Assert.Same(pool.Transform, hole.Transform.Parent);
            hole.SetActive(true);
            // 170 frames are about 2.83 s, short of the lifetime, and the 20 allowed next reach
            // 3.17 s. The clock can stand for the hole's age because the hole was enabled before
            // the first step.
            host.Step(170);
            Assert.True(hole.ActiveSelf);
            Assert.True(host.RunUntil(() => !hole.ActiveSelf, 20));
            Assert.InRange(host.Time.Time, AutoRecycleEffect.Lifetime - 0.05f, AutoRecycleEffect.Lifetime + 0.1f);
            Assert.Equal(1, pool.Waiting(PoolController.BulletMarkType));
            // The waiting hole is handed out first. That empties the queue, so the following
            // request has to yield a different object.
            Assert.Same(hole, pool.GetEffect(PoolController.BulletMarkType));
            Assert.Equal(0, pool.Waiting(PoolController.BulletMarkType));
            Assert.NotSame(hole, pool.GetEffect(PoolController.BulletMarkType));
        }
    }

    [Fact]
    public void A_mark_taken_back_early_keeps_no_timer_from_its_last_life()
    {
        var (host, pool) = Pool();
        using (host)
        using (host.MakeCurrent())
        {
            var hole = pool.GetEffect(PoolController.BulletMarkType)!;
            hole.SetActive(true);
            host.Step(60);
            // Taken back after 60 frames, one second into its life. A leftover timer would fire 2
            // s into the second life, and the 150 frames stepped there are 2.5 s, so a hole still
            // active then has lost the old timer.
            pool.RecycleEffect(PoolController.BulletMarkType, hole);
            Assert.Same(hole, pool.GetEffect(PoolController.BulletMarkType));
            hole.SetActive(true);
            // Its first life would have ended two seconds from here; this life runs its full three seconds.
            host.Step(150);
            Assert.True(hole.ActiveSelf);
            Assert.True(host.RunUntil(() => !hole.ActiveSelf, 40));
            Assert.Equal(1, pool.Waiting(PoolController.BulletMarkType));
        }
    }

    [Fact]
    public void Unknown_types_reuse_the_last_request_and_recycling_twice_keeps_one_entry()
    {
        var (host, pool) = Pool();
        using (host)
        using (host.MakeCurrent())
        {
            var swing = pool.GetEffect(PoolController.MeleeMarkType)!;
            Assert.Equal("Swing", swing.Name);
            // 9 is neither mark type, so the request falls back on the type asked for just before
            // it, the melee mark.
            var again = pool.GetEffect(9)!;
            Assert.Equal("Swing", again.Name);
            // The same object goes back twice, under the unknown type and under its own. Two
            // entries would let the pool hand one object to two users at once. The first swing
            // stays out and does not add to the count.
            pool.RecycleEffect(9, again);
            pool.RecycleEffect(PoolController.MeleeMarkType, again);
            Assert.Equal(1, pool.Waiting(PoolController.MeleeMarkType));
            Assert.Same(again, pool.GetEffect(PoolController.MeleeMarkType));
        }
    }

    [Theory]
    // swing type -> lowest and highest yaw
    [InlineData(1, 110, 129)]
    [InlineData(0, 10, 29)]
    [InlineData(2, 10, 29)]
    public void A_swing_turns_the_mark_within_its_twenty_degrees(int swing, int lowest, int highest)
    {
        var (host, pool) = Pool();
        using (host)
        using (host.MakeCurrent())
        {
            // The bounds span 20 whole degrees, for example 10 to 29. If they are equally likely,
            // 200 tries give about ten of each, so the final count shows that both ends and
            // everything between them are reached.
            var seen = new HashSet<int>();
            for (var i = 0; i < 200; i++)
            {
                var mark = pool.GetEffect(PoolController.MeleeMarkType)!;
                var e = mark.GetComponent<AutoRecycleEffect>()!;
                e.PlayEffect(swing, Vector3.UnitZ);
                var yaw = (int)MathF.Round(e.markTr!.LocalEulerAngles.Y);
                Assert.InRange(yaw, lowest, highest);
                seen.Add(yaw);
                // Returning the mark lets the next round reuse it, so a yaw added to the last one
                // instead of set afresh would soon leave the range.
                pool.RecycleEffect(PoolController.MeleeMarkType, mark);
            }
            Assert.Equal(20, seen.Count);
        }
    }

    [Fact]
    public void Effects_of_different_templates_share_one_pool_and_return_after_a_second()
    {
        using var host = HeadlessBackend.CreateHost(seed: 1);
        using var _ = host.MakeCurrent();
        var red = new Template("Red", o => o.AddComponent<FXDisable>());
        var blue = new Template("Blue", o => o.AddComponent<FXDisable>());
        var fx = FXPoolManager.GetInstance();
        Assert.Equal(FXPoolManager.ObjectName, fx.SceneObject.Name);
        Assert.Same(fx, FXPoolManager.GetInstance());
        var first = fx.FXInstantiate(red);
        Assert.True(first.ActiveSelf);
        // 55 frames are 0.92 s, and the 15 allowed next reach 1.17 s, which brackets the
        // one-second life.
        host.Step(55);
        Assert.True(first.ActiveSelf);
        Assert.True(host.RunUntil(() => !first.ActiveSelf, 15));
        Assert.Single(fx.pools);
        // Asking for Blue yields the recycled Red object, because waiting effects are not sorted
        // by template. With the pool empty again, the last request has to build from its own
        // template, hence its name.
        var second = fx.FXInstantiate(blue);
        Assert.Same(first, second);
        Assert.True(second.ActiveSelf);
        Assert.Empty(fx.pools);
        Assert.Equal("Blue", fx.FXInstantiate(blue).Name);
    }

    [Fact]
    public void A_crash_never_plays_its_first_clip_and_is_gone_after_ten_seconds()
    {
        using var host = HeadlessBackend.CreateHost(seed: 3);
        using var _ = host.MakeCurrent();
        var clips = Enumerable.Range(0, 3).Select(i => new AudioClip("Crash" + i, new float[44100 * 20], 44100)).ToArray();
        var played = new HashSet<string>();
        var wrecks = new List<SceneObject>();
        // Thirty wrecks rule out luck: if three clips were equally likely, all thirty would miss
        // Crash0 only about five times in a million.
        for (var i = 0; i < 30; i++)
        {
            var o = host.CreateObject("Wreck");
            o.AddComponent<AudioSource>();
            o.AddComponent<SelfDestroy>().crashsound = clips;
            wrecks.Add(o);
        }
        host.Step();
        foreach (var v in host.Audio.LastVoices) played.Add(v.Clip.Name);
        Assert.DoesNotContain("Crash0", played);
        Assert.Contains("Crash1", played);
        Assert.Contains("Crash2", played);
        // With the single step above this makes 599 frames, or 9.98 s. Three more make 602, or
        // 10.03 s, just past the limit.
        host.Step(598);
        Assert.All(wrecks, w => Assert.False(w.IsDestroyed));
        host.Step(3);
        Assert.All(wrecks, w => Assert.True(w.IsDestroyed));
    }

    [Fact]
    public void The_idle_gestures_come_every_ten_seconds()
    {
        using var host = HeadlessBackend.CreateHost(seed: 5);
        using var _ = host.MakeCurrent();
        var c = new AnimatorController("Showcase");
        foreach (var g in AniControl.Gestures) c.AddTrigger(g);
        // The single state has no transition that could use up a trigger, so a fired gesture stays
        // set and GetBool can read it.
        c.AddLayer("Base").AddState("Idle", new AnimationClip("Idle", 1f, true));
        var o = host.CreateObject("Figure");
        var animator = o.AddComponent<Animator>();
        animator.Controller = c;
        var ani = o.AddComponent<AniControl>();
        host.Step(590);
        Assert.DoesNotContain(AniControl.Gestures, g => animator.GetBool(g));
        Assert.True(host.RunUntil(() => AniControl.Gestures.Any(g => animator.GetBool(g)), 20));
        Assert.Single(AniControl.Gestures, g => animator.GetBool(g));
        // A timer near zero here shows that it restarted with the gesture instead of counting on
        // past ten.
        Assert.True(ani.timer < 0.1f);
    }
}
