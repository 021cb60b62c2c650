using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Menu;

/// <summary>Hides its own panel; bound to the panel's close button.</summary>
public sealed class PanelCloser : Component
{
    public void ClosePanel() => SceneObject.SetActive(false);
}
