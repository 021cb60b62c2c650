using Islefall.Game.Account;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Menu;

/// <summary>Shows the player's in-match name.</summary>
public sealed class UserDetailshow : Component
{
    public UiText? NameText;

    protected override void Awake()
    {
        if (NameText != null) NameText.Text = Host.Settings.GetString(ProfileKeys.PlayerName);
    }
}
