using System.Numerics;
using Islefall.Game.Graphics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Graphics;

/// <summary>What the graphics work adds to the main menu: the graphics settings button and its panel.</summary>
public static class MenuGraphics
{
    public const string ButtonName = "GraphicsButton";

    public static void Build(Transform root)
    {
        var panel = GraphicsPanelBuilder.Build(root);
        UiFactory.Button(root, ButtonName, GraphicsLabels.Title, new Vector2(1f, 0f), new Vector2(-110, 40), new Vector2(180, 48), new Color(58, 70, 92), panel.Open, 20f);
    }
}
