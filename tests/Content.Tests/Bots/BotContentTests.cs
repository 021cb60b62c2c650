/*
 * Builds the offline island match and checks that its bot prefabs, down-player decoys, player lock
 * component and spawn areas fit together. One test walks the controller's parallel prefab arrays
 * by bot index, then looks at the box template, the player and the areas, and reads the log last.
 * The test body steps no frames, so it sees objects as instantiation leaves them.
 */
using Islefall.Game.Loot;
using Islefall.Content.Bots;
using Islefall.Content.Match;
using Islefall.Game;
using Islefall.Game.Bots;
using Islefall.Game.Match;
using Islefall.Platform.Animation;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Tests.Bots;

[Trait("Category", "Slow")]
public class BotContentTests
{
    [Fact]
    public void The_island_match_gets_bots_corpses_and_decoys_in_matching_order_with_everything_they_read()
    {
        using var host = TestScenes.IslandMatch(seed: 2);
        // Declared after the host, so it is disposed first, while the host still exists.
        using var _ = host.MakeCurrent();
        var c = OfflineMatchController.Instance!;
        Assert.Equal(BotTemplates.Count, c.enemyPrefabs.Length);
        Assert.Equal(BotTemplates.Count, c.enemyDeathPrefabs.Length);
        Assert.Equal(BotTemplates.Count, c.downPlayerPrefabs.Length);
        // The arrays are matched by position: entry i of each must belong to the same bot, which
        // equal lengths alone would not show.
        for (var i = 0; i < BotTemplates.Count; i++)
        {
            var bot = host.Instantiate(c.enemyPrefabs[i], new System.Numerics.Vector3(0f, -500f, 0f), System.Numerics.Quaternion.Identity);
            var enemy = bot.GetComponent<Enemy>()!;
            Assert.Equal(GameTags.Enemy, bot.Tag);
            // The ID must equal the array index, so reordering the prefabs fails here even if each
            // one is intact.
            Assert.Equal(i, enemy.enemyID);
            Assert.NotNull(enemy.m_RayPoint);
            Assert.NotNull(enemy.m_NavMeshAgent);
            Assert.NotNull(bot.GetComponent<Animator>());
            Assert.NotEmpty(enemy.enemyWeapons);
            // Every weapon a bot can drop is a ground weapon the box can hold, and none leaves a bot unarmed.
            Assert.All(enemy.enemyWeapons, w => Assert.NotNull(host.Resources.Template(LootPaths.Weapons + w.Name)));
            Assert.All(enemy.enemyWeapons, w => Assert.NotEqual(0, w.weaponType));
            Assert.Contains(enemy.enemyWeapons, w => w.SGReload);
            Assert.Equal(c.enemyPrefabs[i].Name, c.downPlayerPrefabs[i].Name);
            var decoy = host.Instantiate(c.downPlayerPrefabs[i], new System.Numerics.Vector3(0f, -500f, 0f), System.Numerics.Quaternion.Identity);
            Assert.Equal(GameTags.DownCreat, decoy.Tag);
            Assert.NotNull(decoy.GetComponent<DownCreatOffline>());
            Assert.NotNull(decoy.GetComponent<Collider>());
        }
        Assert.NotNull(host.Resources.Template(Box.BoxPath));
        // The player's character carries the lock list.
        var player = host.Instantiate(c.playerPrefabs[0], new System.Numerics.Vector3(0f, -500f, 0f), System.Numerics.Quaternion.Identity);
        Assert.Equal(OfflineMatchSetup.MaxLockByEnemy, player.GetComponent<PlayerLocked>()!.maxLockByEnemy);
        // Every area has its path points and loot group, and the registry holds every area's points.
        var areas = host.FindObjects(o => o.GetComponent<EnemyCreatTriggerOffline>() != null).Select(o => o.GetComponent<EnemyCreatTriggerOffline>()!).ToList();
        Assert.NotEmpty(areas);
        Assert.All(areas, a => Assert.NotEmpty(a.path!.m_Paths));
        Assert.All(areas, a => Assert.NotNull(a.gameProps));
        Assert.All(areas, a => Assert.NotEmpty(a.enemyCreatPos));
        // Areas with 4, 5 and 6 points need exactly 15 registered paths; an area left out or
        // registered twice breaks the sum.
        Assert.Equal(areas.Sum(a => a.path!.m_Paths.Count), AIPath.Instance!.paths.Count);
        Assert.NotNull(host.Navigation.Grid);
        // Checked last so that errors logged by the instantiations above count too.
        Assert.Equal(0, host.Log.Errors);
    }
}
