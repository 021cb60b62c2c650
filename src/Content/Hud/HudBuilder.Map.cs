using Islefall.Content.Maps;
using Islefall.Game.Hud;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Hud;

public static partial class HudBuilder
{
    /// <summary>Shows the island's map camera in the corner and full-screen maps, when the scene has one.</summary>
    private static void BuildMap(GamingUI ui, Transform root) => MapRig.Build(root.SceneObject.Host, root);
}
