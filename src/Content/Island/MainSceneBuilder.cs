using Islefall.Content.Match;
using Islefall.Game;
using Islefall.Platform.Scenes;

namespace Islefall.Content.Island;

/// <summary>The online match scene: the island with every scene point, and the online match on it.</summary>
[SceneBuilder(SceneNames.Main)]
internal static class MainSceneBuilder
{
    public static object? Prepare(SceneProgress progress) => IslandSceneBuilder.Prepare(progress);

    public static void Build(SceneBuildContext ctx)
        => OnlineMatchSetup.Attach(ctx.Host, IslandSceneBuilder.Build(ctx.Host, ctx.PreparedAs<IslandPrepared>()), mainPhase: true);
}
