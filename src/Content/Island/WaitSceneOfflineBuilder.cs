using Islefall.Content.Match;
using Islefall.Game;
using Islefall.Platform.Scenes;

namespace Islefall.Content.Island;

/// <summary>The offline waiting area.</summary>
[SceneBuilder(SceneNames.WaitOffline)]
internal static class WaitSceneOfflineBuilder
{
    public static object? Prepare(SceneProgress progress) => WaitingArea.Prepare(progress);

    public static void Build(SceneBuildContext ctx)
        // The player's character brings its own camera on the controller's first frame.
        => OfflineMatchSetup.Attach(ctx.Host, WaitingArea.Build(ctx.Host, ctx.PreparedAs<WaitingPrepared>(), withCamera: false));
}
