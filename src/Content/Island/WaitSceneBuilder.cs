using Islefall.Game;
using Islefall.Platform.Scenes;
using Islefall.Platform.Time;

namespace Islefall.Content.Island;

/// <summary>The online waiting area.</summary>
[SceneBuilder(SceneNames.Wait)]
internal static class WaitSceneBuilder
{
    public static object? Prepare(SceneProgress progress) => WaitingArea.Prepare(progress);

    public static void Build(SceneBuildContext ctx) => WaitingArea.Build(ctx.Host, ctx.PreparedAs<WaitingPrepared>());
}
