using Islefall.Content.Bots;
using Islefall.Content.Island;
using Islefall.Game.Bots;
using Islefall.Game.Match;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Match;

/// <summary>
/// The online bots' half of the main scene: the bot, decoy and corpse templates in matching order, the landing
/// targets of the decoys, each area's path points and the navigation grid the bots walk on the master.
/// </summary>
internal static class OnlineBotSetup
{
    public static void Equip(GameHost host, IslandLayoutObjects refs, OnlineMatchController controller)
    {
        controller.enemyPrefabs = Templates(host, OnlineBotTemplates.BotPath);
        controller.downPlayerPrefabs = Templates(host, OnlineBotTemplates.DecoyPath);
        controller.enemyDeathPrefabs = Templates(host, OnlineBotTemplates.CorpsePath);
        controller.downMovePos = refs.LandingTargets.Select(t => t.Transform).ToList();
        OfflineMatchSetup.EquipBotPaths(host, refs);
    }

    private static Template[] Templates(GameHost host, Func<int, string> path) =>
        Enumerable.Range(0, OnlineBotTemplates.Count).Select(i => host.Resources.Template(path(i))).OfType<Template>().ToArray();
}
