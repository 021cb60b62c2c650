/*
 * Builds the opening title card: a camera that clears to a dark colour and a canvas with the
 * centred game title. The builder only creates objects; whatever happens afterwards is up to the
 * components on them.
 */
using System.Numerics;
using Islefall.Game;
using Islefall.Game.Menu;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;
using Islefall.Platform.UI;

namespace Islefall.Content.Menu;

/// <summary>The first scene: a title card while the window settles, then the menu.</summary>
[SceneBuilder(SceneNames.Start)]
internal static class StartSceneBuilder
{
    public static void Build(SceneBuildContext ctx)
    {
        var host = ctx.Host;
        var cam = host.CreateObject(Island.IslandObjectNames.MainCamera);
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        // There is no scenery behind the title, so the camera fills the frame with one colour.
        camera.Clear = CameraClear.SolidColor;
        camera.Background = new Color(16, 20, 28);
        var canvas = UiFactory.Canvas(host, "Canvas");
        var title = UiFactory.Text(canvas.Transform, "Title", "ISLEFALL", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 140), 96, new Color(240, 226, 190));
        title.Bold = true;
        // Added to the canvas object, so it lives and ends with this scene's canvas.
        canvas.SceneObject.AddComponent<Game.Graphics.ScreenResolutionController>();
    }
}
