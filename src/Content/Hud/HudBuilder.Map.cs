using Islefall.Game;
using Islefall.Platform;

namespace Islefall.Content;

public static partial class HudBuilder
{
    /// <summary>Shows the island's map camera in the corner and full-screen maps, when the scene has one.</summary>
    private static void BuildMap(GamingUI ui, Transform root) => MapRig.Build(root.SceneObject.Host, root);
}
