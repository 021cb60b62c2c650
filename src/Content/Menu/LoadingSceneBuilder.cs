/*
 * Builds the loading screen: a plain camera, the title, a tip and a progress bar with two
 * captions. The builder only lays out the controls; it hands the slider and both captions to a
 * LoadMain component, which wakes with them already set.
 */
using System.Numerics;
using Islefall.Game;
using Islefall.Game.Languages;
using Islefall.Game.Menu;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Scenes;
using Islefall.Platform.UI;
using static Islefall.Content.Menu.MenuWidgets;

namespace Islefall.Content.Menu;

/// <summary>The loading screen: the decision between online and offline play and the progress of the waiting scene's load.</summary>
[SceneBuilder(SceneNames.Loading)]
internal static class LoadingSceneBuilder
{
    public static void Build(SceneBuildContext ctx)
    {
        var host = ctx.Host;
        // Makes sure the shared managers are there before LoadMain wakes at the end of this
        // method.
        GameManagers.Ensure(host);
        var cam = host.CreateObject(Island.IslandObjectNames.MainCamera);
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.Background = new Color(18, 24, 34);

        var canvas = UiFactory.Canvas(host, "LoadingCanvas");
        canvas.SceneObject.AddComponent<QuitOnEscapeOrBack>();
        var root = canvas.Transform;
        var center = new Vector2(0.5f, 0.5f);
        var title = UiFactory.Text(root, "Title", "ISLEFALL", center, new Vector2(0, -140), new Vector2(900, 120), 88, new Color(240, 226, 190));
        title.Bold = true;
        var tip = UiFactory.Text(root, "Tip", "", center, new Vector2(0, -30), new Vector2(1000, 40), 24, Soft);
        tip.Wrap = true;
        Localize(tip, LocalizationKeys.SceneLabels.LoadingTip);

        var bottom = new Vector2(0.5f, 1f);
        var slider = UiSlider.Create(root, "LoadSlider", bottom, new Vector2(0, -90), new Vector2(900, 22), new Color(40, 48, 62), Accent);
        // The slider only displays progress, so the player must not be able to drag it.
        slider.Interactable = false;
        // With both texts centred on their offsets, the caption spans -450 to 150 and the number
        // 150 to 450, matching the ends of the 900-wide bar below.
        var loadText = UiFactory.Text(root, "LoadText", "", bottom, new Vector2(-150, -130), new Vector2(600, 36), 24, Color.White, TextAlign.Left);
        Localize(loadText, LocalizationKeys.Loading);
        // Has no translation key, unlike the caption beside it, because its content is a number
        // supplied at run time.
        var loadNum = UiFactory.Text(root, "LoadNumText", "", bottom, new Vector2(300, -130), new Vector2(300, 36), 24, Color.White, TextAlign.Right);

        Configured<LoadMain>(host.CreateObject("LoadMain"), l =>
        {
            l.loadSlider = slider;
            l.loadText = loadText;
            l.loadNumText = loadNum;
        });
    }
}
