using Islefall.Content.Match;
using Islefall.Game;
using Islefall.Platform.Scenes;

namespace Islefall.Content.Island;

/// <summary>The offline match scene: the island with every scene point, and the offline match on it.</summary>
[SceneBuilder(SceneNames.MainOffline)]
internal static class MainSceneOfflineBuilder
{
    public static object? Prepare(SceneProgress progress) => IslandSceneBuilder.Prepare(progress);

    public static void Build(SceneBuildContext ctx)
        => OfflineMatchSetup.Attach(ctx.Host, IslandSceneBuilder.Build(ctx.Host, ctx.PreparedAs<IslandPrepared>()), withPlane: true);
}
