using Islefall.Content.Bots;
using Islefall.Content.Island;
using Islefall.Game.Bots;
using Islefall.Game.Match;
using Islefall.Platform.Core;
using Islefall.Platform.Navigation;
using Islefall.Platform.Physics;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Match;

internal static partial class OfflineMatchSetup
{
    public const string WaitPathsName = "WaitPaths";

    /// <summary>How many bots may hold the player at once.</summary>
    public const int MaxLockByEnemy = 3;

    /// <summary>
    /// Navigation cells of the island: coarse enough that baking the whole island stays within the scene's
    /// build time, fine enough for the town's streets.
    /// </summary>
    public const float IslandNavCell = 4f, WaitingNavCell = 1f;

    /// <summary>
    /// The bots' half of a match: the bot, corpse and decoy templates in matching order, the player's lock
    /// list, each area's path points and loot group, the path registry, and the navigation grid the bots walk.
    /// </summary>
    static partial void EquipBots(GameHost host, IslandLayoutObjects refs, OfflineMatchController controller)
    {
        BotCensus.For(host);
        controller.enemyPrefabs = Templates(host, BotTemplates.BotPath);
        controller.enemyDeathPrefabs = Templates(host, BotTemplates.CorpsePath);
        controller.downPlayerPrefabs = Templates(host, BotTemplates.DecoyPath);
        controller.playerPrefabs = controller.playerPrefabs.Select(WithLockList).ToArray();
        EquipBotPaths(host, refs);
    }

    /// <summary>Each area's path points, the path registry and the navigation grid the bots walk (both modes).</summary>
    internal static void EquipBotPaths(GameHost host, IslandLayoutObjects refs)
    {
        for (var i = 0; i < refs.Areas.Count; i++)
        {
            var trigger = refs.Areas[i].GetComponent<EnemyCreatTriggerOffline>();
            if (trigger == null) continue;
            if (i < refs.AreaPaths.Count)
            {
                var paths = refs.AreaPaths[i].AddComponent<Paths>();
                paths.triggerID = (int)trigger.triggerID;
                trigger.path = paths;
            }
            if (i < refs.LootGroups.Count) trigger.gameProps = refs.LootGroups[i];
        }
        if (refs.AIPath != null) refs.AIPath.AddComponent<AIPath>();
        if (refs.Areas.Count == 0) WaitingPaths(host, refs);
        BakeNavigation(host, refs.Areas.Count == 0 ? WaitingNavCell : IslandNavCell, refs.SeaLevel);
    }

    private static Template[] Templates(GameHost host, Func<int, string> path) =>
        Enumerable.Range(0, BotTemplates.Count).Select(i => host.Resources.Template(path(i))).OfType<Template>().ToArray();

    /// <summary>The player's character with the list of bots that hold it.</summary>
    private static Template WithLockList(Template player) => new(player.Name, o =>
    {
        player.Build(o);
        o.AddComponent<PlayerLocked>().maxLockByEnemy = MaxLockByEnemy;
    }, player.Rotation);

    /// <summary>The waiting area's bots wander between the spawn points.</summary>
    private static void WaitingPaths(GameHost host, IslandLayoutObjects refs)
    {
        var root = host.CreateObject(WaitPathsName);
        foreach (var p in refs.WaitSpawnPoints) LayoutObjects.Point(host, root.Transform, p.SceneObject.Name, p.Position);
        root.AddComponent<Paths>();
    }

    private static void BakeNavigation(GameHost host, float cell, Transform? sea)
    {
        var ground = host.FindObject(o => o.GetComponent<TerrainCollider>() != null)?.GetComponent<TerrainCollider>();
        if (ground?.Field == null) return;
        host.Navigation.BakeFromPhysics(ground.Field, new NavGridSettings
        {
            CellSize = cell,
            WaterLevel = sea?.Position.Y ?? float.NegativeInfinity,
        });
    }
}
