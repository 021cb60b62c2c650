using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Menu;

/// <summary>Ends the program from a menu button, after the click has been heard.</summary>
public sealed class QuitButton : Component
{
    protected override void Start()
    {
        var button = GetComponent<UiButton>();
        if (button != null) button.Clicked += Quit;
    }

    public void Quit() => Host.App.Quit();
}
