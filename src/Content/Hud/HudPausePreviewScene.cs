using Islefall.Content.Menu;
using Islefall.Game.Hud;
using Islefall.Game.Match;
using Islefall.Game.Menu;
using Islefall.Platform.Scenes;

namespace Islefall.Content.Hud;

/// <summary>The pause panel over the HUD.</summary>
[SceneBuilder(PreviewNames.Pause)]
internal static class HudPausePreviewScene
{
    public static void Build(SceneBuildContext ctx) => Over(ctx, ui => ui.SetPausePanelOn());

    /// <summary>The HUD with sample values over the island, then <paramref name="show"/>.</summary>
    internal static void Over(SceneBuildContext ctx, Action<GamingUI> show)
    {
        GameManagers.Ensure(ctx.Host);
        Backdrop.Build(ctx.Host);
        var ui = HudBuilder.Build(ctx.Host);
        HudSamples.Fill(ui);
        using var _ = ctx.Host.MakeCurrent();
        show(ui);
    }
}
