using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;
using Islefall.Platform.UI;

namespace Islefall.Content.Scenes;

/// <summary>What a scene of the build list shows until its content exists.</summary>
internal static class PlaceholderScene
{
    public static void Build(SceneBuildContext ctx, string name)
    {
        var host = ctx.Host;
        var cam = host.CreateObject(Island.IslandObjectNames.MainCamera);
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        // With no sky or geometry in the scene, a solid colour gives the white text an even, dark
        // backdrop.
        camera.Clear = CameraClear.SolidColor;
        camera.Background = new Color(30, 34, 44);
        var canvas = UiFactory.Canvas(host, "Canvas");
        UiFactory.Text(canvas.Transform, "Notice", $"{name}\nis not built yet", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 200), 40, Color.White);
    }
}
