using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Languages;

/// <summary>
/// A label whose key is its parent's name after an 8-character prefix (a parent "Buttons_Confirm" gives "Confirm").
/// Its first frame replaces the base label's.
/// </summary>
public sealed class BaseLabel : Localization
{
    public const int PrefixLength = 8;

    protected override void Start()
    {
        var parent = Transform.Parent?.SceneObject.Name ?? "";
        var name = parent.Length > PrefixLength ? parent[PrefixLength..] : "";
        text ??= GetComponent<UiText>();
        if (text != null) text.Text = name;
        Key = name;
        SetText(Key);
    }
}
