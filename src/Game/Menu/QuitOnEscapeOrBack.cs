using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Menu;

/// <summary>Quits the game when the back key (Escape) goes down, unless the key bindings are waiting for a key.</summary>
public sealed class QuitOnEscapeOrBack : Component
{
    protected override void Update()
    {
        if (Host.Input.Pressed(InputButtons.Back) && Host.Instances.Get<KeyBindingsList>() is not { OwnsBackKey: true }) Host.App.Quit();
    }
}
