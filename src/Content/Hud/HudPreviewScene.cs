using Islefall.Content.Menu;
using Islefall.Game.Menu;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;

namespace Islefall.Content.Hud;

/// <summary>
/// The HUD over the menu island with sample values, for checking the layout by eye: counters, feed, notices,
/// slots, items, crosshair and prompts as they look mid-match.
/// </summary>
[SceneBuilder(PreviewNames.Hud)]
internal static class HudPreviewScene
{
    public static void Build(SceneBuildContext ctx)
    {
        var host = ctx.Host;
        GameManagers.Ensure(host);
        Backdrop.Build(host);
        var ui = HudBuilder.Build(host);
        HudSamples.Fill(ui);
        ui.SceneObject.AddComponent<HudPreviewDriver>();
    }
}
