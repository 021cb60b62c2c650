using System.Numerics;
using Islefall.Content.Island;
using Islefall.Game.Autoplay;
using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Bots;

/// <summary>The autopilot with the content it needs to know: where the island's loot lies.</summary>
public static class AutopilotSetup
{
    public static Autopilot Attach(GameHost host, int seed)
    {
        using var _ = host.MakeCurrent();
        return Autopilot.Attach(host, seed, FindLoot);
    }

    public static IReadOnlyList<Vector3> FindLoot(GameHost host) =>
        host.FindObjects(o => o.GetComponent<LootSpawnPoint>() != null).Select(o => o.Transform.Position).ToList();
}
