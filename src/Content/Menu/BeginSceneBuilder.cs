using System.Numerics;
using Islefall.Game;
using Islefall.Platform;

namespace Islefall.Content;

/// <summary>The main menu over the island backdrop.</summary>
[SceneBuilder(SceneNames.Begin)]
internal static class BeginSceneBuilder
{
    private static readonly Color Accent = new(232, 150, 46);
    private static readonly Color Panel = new(14, 20, 30, 170);

    public static void Build(SceneBuildContext ctx)
    {
        var host = ctx.Host;
        host.Ui.ClickSound = InterfaceSounds.Click;
        Backdrop.Build(host);
        var canvas = UiFactory.Canvas(host, "MenuCanvas");
        var root = canvas.Transform;

        var side = UiFactory.Image(root, "SidePanel", new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(420, 600), Panel, cornerRadius: 16);
        side.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 0.5f);
        var panel = side.Transform;
        var title = UiFactory.Text(panel, "Title", "ISLEFALL", new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(380, 90), 72, new Color(246, 232, 196));
        title.Bold = true;
        UiFactory.Text(panel, "Subtitle", "Battle royale on a lost island", new Vector2(0.5f, 0f), new Vector2(0, 158), new Vector2(380, 30), 22, new Color(200, 210, 222));

        var play = UiFactory.Button(panel, "PlayButton", "Play — coming soon", new Vector2(0.5f, 0f), new Vector2(0, 230), new Vector2(340, 64), Accent);
        play.Interactable = false;
        var quit = UiFactory.Button(panel, "QuitButton", "Quit", new Vector2(0.5f, 0f), new Vector2(0, 320), new Vector2(340, 64), new Color(70, 84, 104));
        quit.SceneObject.AddComponent<QuitButton>();

        UiFactory.Text(panel, "Languages", "English · 中文 · 日本語 · Русский · Tiếng Việt", new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(400, 30), 18, new Color(180, 190, 204));
        UiFactory.Text(root, "Version", "Islefall 0.1 — offline preview", new Vector2(1f, 1f), new Vector2(-20, -16), new Vector2(500, 30), 16, new Color(230, 236, 244), TextAlign.Right);
    }
}
