using Islefall.Game;
using Islefall.Platform.Scenes;

namespace Islefall.Content.Island;

/// <summary>The online match scene: the same island and scene points.</summary>
[SceneBuilder(SceneNames.Main)]
internal static class MainSceneBuilder
{
    public static object? Prepare(SceneProgress progress) => IslandSceneBuilder.Prepare(progress);

    public static void Build(SceneBuildContext ctx) => IslandSceneBuilder.Build(ctx.Host, ctx.PreparedAs<IslandPrepared>());
}
