using Islefall.Game.Account;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Menu;

/// <summary>Shows the player's in-match name (or, with <see cref="source"/> set, another profile text such as the user name).</summary>
public sealed class UserDetailshow : Component
{
    public UiText? NameText;

    /// <summary>The profile key shown; "PlayerName" unless the scene says otherwise.</summary>
    public string source = ProfileKeys.PlayerName;

    protected override void Awake() => Show();

    protected override void OnEnable() => Show();

    private void Show()
    {
        if (NameText != null) NameText.Text = Host.Settings.GetString(source);
    }
}
