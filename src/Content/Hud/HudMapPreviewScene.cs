using Islefall.Platform.Scenes;

namespace Islefall.Content.Hud;

/// <summary>The full-screen map over the HUD.</summary>
[SceneBuilder(PreviewNames.Map)]
internal static class HudMapPreviewScene
{
    public static void Build(SceneBuildContext ctx) => HudPausePreviewScene.Over(ctx, ui => ui.SetBigMapOn());
}
