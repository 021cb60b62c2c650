using System.Numerics;
using Islefall.Game.Graphics;
using Islefall.Game.Graphics.Promo;
using Islefall.Platform.Media;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Graphics;

/// <summary>What the graphics work adds to the main menu: the graphics settings button and panel, and the promotion picture.</summary>
public static class MenuGraphics
{
    public const string ButtonName = "GraphicsButton";
    public const string PromoName = "PromoPicture";
    public const string GifWindowName = "GifWindow";

    private static readonly Color Face = new(58, 70, 92);
    private static readonly Vector2 PictureSize = new(256, 144);

    public static void Build(Transform root)
    {
        BuildPromo(root);
        var panel = GraphicsPanelBuilder.Build(root);
        GraphicsPanelBuilder.Button(root, ButtonName, GraphicsLabels.Title, new Vector2(1f, 0f), new Vector2(-110, 40), new Vector2(180, 48), Face, panel.Open, 20f);
    }

    /// <summary>The promotion: a picture button at the right, its close button, and the GIF window over the same place.</summary>
    private static PromoPictureLoader BuildPromo(Transform root)
    {
        var frame = UiFactory.Element(root, PromoName, new Vector2(1f, 1f), new Vector2(-40, -40), PictureSize + new Vector2(8, 8));
        var picture = UiFactory.Image(frame.Transform, "ButtonWebImage", new Vector2(0.5f, 0.5f), Vector2.Zero, PictureSize, Color.White, 6f);
        picture.SceneObject.AddComponent<UiButton>();
        var gif = UiFactory.Image(frame.Transform, GifWindowName, new Vector2(0.5f, 0.5f), Vector2.Zero, PictureSize, Color.White, 6f);
        var player = gif.SceneObject.AddComponent<GifPlayer>();
        var close = UiFactory.Button(frame.Transform, "ButtonCloseWeb", "x", new Vector2(1f, 0f), new Vector2(-4, 4), new Vector2(30, 30), Face, null, 18f);
        // Nothing shows until a picture has arrived; the loader wakes once its parts exist.
        picture.SceneObject.SetActive(false);
        close.SceneObject.SetActive(false);
        frame.SceneObject.SetActive(false);
        var loader = frame.SceneObject.AddComponent<PromoPictureLoader>();
        loader.buttonWebImage = picture;
        loader.gifWindow = gif.SceneObject;
        loader.gifPlayer = player;
        loader.buttonCloseWeb = close;
        frame.SceneObject.SetActive(true);
        return loader;
    }
}
