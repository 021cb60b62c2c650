/*
 * Runs one headless game with a floor, a mark pool and a player, calls GetFakePos as a missed shot
 * would and looks at the mark the player's component then holds. The layout is the same in both
 * cases and only the ground's layer differs, so a different outcome comes from the layer alone.
 * The host is stepped after the objects are built and again after the calls, before the mark is
 * read.
 */
using System.Numerics;
using Islefall.Game;
using Islefall.Game.Pools;
using Islefall.Game.Weapons;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Core;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Net.Tests;

/// <summary>The near-miss marks a bot's missed shot leaves around the player (the same on every peer's own player).</summary>
public sealed class NearMissMarkTests
{
    [Theory]
    [InlineData(GameLayers.Walkable, true)]
    [InlineData(Layers.Default, false)]
    public void A_miss_marks_walkable_ground_beside_the_player_and_nothing_else(int groundLayer, bool marked)
    {
        using var host = new GameHost(new HostOptions { Seed = 3 }, new HeadlessBackend(0.02f));
        using var _ = host.MakeCurrent();
        var ground = host.CreateObject("Ground");
        ground.Layer = groundLayer;
        ground.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        // The box is 1 high and centred at -0.5, so its top lies at height 0, the height expected
        // of the mark.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var pool = host.CreateObject("Pool").AddComponent<PoolController>();
        pool.bulletMarkObj = new Template("Hole", o => o.AddComponent<AutoRecycleEffect>().effectType = PoolController.BulletMarkType);
        var player = host.CreateObject("Player");
        player.Transform.Position = new Vector3(5f, 0f, 5f);
        var fake = player.AddComponent<RandomFakeImpact>();
        host.Step(2);

        for (var i = 0; i < 4; i++) fake.GetFakePos();
        host.Step();

        if (!marked)
        {
            Assert.Null(fake.bulletMark);
            return;
        }
        var mark = fake.bulletMark!;
        Assert.True(mark.ActiveSelf);
        Assert.Equal(0f, mark.Transform.Position.Y, 3);
        // Measured from the player's X and Z of 5, since the mark must lie on the ring itself and
        // not merely inside it.
        var flat = new Vector2(mark.Transform.Position.X - 5f, mark.Transform.Position.Z - 5f).Length();
        Assert.InRange(flat, RandomFakeImpact.RingRadius - 0.01f, RandomFakeImpact.RingRadius + 0.01f);
    }
}
