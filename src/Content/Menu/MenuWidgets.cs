using Islefall.Game.Languages;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Menu;

/// <summary>Small helpers the menu scenes share.</summary>
internal static class MenuWidgets
{
    public static readonly Color Accent = new(232, 150, 46);
    public static readonly Color Secondary = new(58, 120, 176);
    public static readonly Color Muted = new(70, 84, 104);
    public static readonly Color Panel = new(14, 20, 30, 170);
    public static readonly Color Field = new(30, 38, 52, 235);
    public static readonly Color Soft = new(200, 210, 222);

    /// <summary>Puts a translated label on <paramref name="text"/>'s object.</summary>
    public static Localization Localize(UiText text, string key)
    {
        var l = text.SceneObject.AddComponent<Localization>();
        l.Key = key;
        return l;
    }

    /// <summary>The text child a factory button carries.</summary>
    public static UiText LabelOf(UiButton button) => button.Transform.Find("Label")!.SceneObject.GetComponent<UiText>()!;

    /// <summary>
    /// An object that stays inactive while <paramref name="configure"/> sets its component's fields, so the
    /// component's creation handler sees them filled in.
    /// </summary>
    public static T Configured<T>(SceneObject o, Action<T> configure) where T : Component, new()
    {
        var wasActive = o.ActiveSelf;
        o.SetActive(false);
        var c = o.AddComponent<T>();
        configure(c);
        o.SetActive(wasActive);
        return c;
    }
}
