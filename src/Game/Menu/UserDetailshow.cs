using Islefall.Platform;

namespace Islefall.Game;

/// <summary>Shows the player's in-match name.</summary>
public sealed class UserDetailshow : Component
{
    public UiText? NameText;

    protected override void Awake()
    {
        if (NameText != null) NameText.Text = Host.Settings.GetString(ProfileKeys.PlayerName);
    }
}
