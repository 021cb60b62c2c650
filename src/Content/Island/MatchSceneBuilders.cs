using Islefall.Game;
using Islefall.Platform;

namespace Islefall.Content;

/// <summary>The offline match scene: the island with every scene point, and the offline match on it.</summary>
[SceneBuilder(SceneNames.MainOffline)]
internal static class MainSceneOfflineBuilder
{
    public static object? Prepare(SceneProgress progress) => IslandSceneBuilder.Prepare(progress);

    public static void Build(SceneBuildContext ctx)
        => OfflineMatchSetup.Attach(ctx.Host, IslandSceneBuilder.Build(ctx.Host, ctx.PreparedAs<IslandPrepared>()), withPlane: true);
}

/// <summary>The online match scene: the same island and scene points.</summary>
[SceneBuilder(SceneNames.Main)]
internal static class MainSceneBuilder
{
    public static object? Prepare(SceneProgress progress) => IslandSceneBuilder.Prepare(progress);

    public static void Build(SceneBuildContext ctx) => IslandSceneBuilder.Build(ctx.Host, ctx.PreparedAs<IslandPrepared>());
}

/// <summary>The offline waiting area.</summary>
[SceneBuilder(SceneNames.WaitOffline)]
internal static class WaitSceneOfflineBuilder
{
    public static object? Prepare(SceneProgress progress) => WaitingArea.Prepare(progress);

    public static void Build(SceneBuildContext ctx)
        // The player's character brings its own camera on the controller's first frame.
        => OfflineMatchSetup.Attach(ctx.Host, WaitingArea.Build(ctx.Host, ctx.PreparedAs<WaitingPrepared>(), withCamera: false));
}

/// <summary>The online waiting area.</summary>
[SceneBuilder(SceneNames.Wait)]
internal static class WaitSceneBuilder
{
    public static object? Prepare(SceneProgress progress) => WaitingArea.Prepare(progress);

    public static void Build(SceneBuildContext ctx) => WaitingArea.Build(ctx.Host, ctx.PreparedAs<WaitingPrepared>());
}
