using Islefall.Content.Match;
using Islefall.Game;
using Islefall.Platform.Scenes;

namespace Islefall.Content.Island;

/// <summary>The online waiting area, with the online match's waiting phase.</summary>
[SceneBuilder(SceneNames.Wait)]
internal static class WaitSceneBuilder
{
    public static object? Prepare(SceneProgress progress) => WaitingArea.Prepare(progress);

    public static void Build(SceneBuildContext ctx)
        // The player's character brings its own camera on the controller's first frame.
        => OnlineMatchSetup.Attach(ctx.Host, WaitingArea.Build(ctx.Host, ctx.PreparedAs<WaitingPrepared>(), withCamera: false), mainPhase: false);
}
