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

    private static readonly System.Numerics.Vector2 TopLeftCorner = System.Numerics.Vector2.Zero;

    /// <summary>A panel of <paramref name="size"/> whose top-left corner is at <paramref name="at"/> in its parent.</summary>
    public static UiImage PanelAt(Transform parent, string name, System.Numerics.Vector2 at, System.Numerics.Vector2 size, Color? color = null)
    {
        var image = UiFactory.Image(parent, name, TopLeftCorner, at, size, color ?? Panel, cornerRadius: 16);
        image.SceneObject.GetComponent<UiRect>()!.Pivot = TopLeftCorner;
        return image;
    }

    /// <summary>A text placed by its top-left corner; with a key it is translated.</summary>
    public static UiText TextAt(Transform parent, string name, string? key, float x, float y, float w, float h, float size, Color? color = null, TextAlign align = TextAlign.Left)
    {
        var t = UiFactory.Text(parent, name, "", TopLeftCorner, new System.Numerics.Vector2(x, y), new System.Numerics.Vector2(w, h), size, color ?? Color.White, align);
        t.SceneObject.GetComponent<UiRect>()!.Pivot = TopLeftCorner;
        if (key != null) Localize(t, key);
        return t;
    }

    /// <summary>A button placed by its top-left corner; with a key its label is translated.</summary>
    public static UiButton ButtonAt(Transform parent, string name, string? key, float x, float y, float w, float h, Color color, Action? onClick = null, float fontSize = 22f)
    {
        var b = UiFactory.Button(parent, name, "", TopLeftCorner, new System.Numerics.Vector2(x, y), new System.Numerics.Vector2(w, h), color, onClick, fontSize);
        b.SceneObject.GetComponent<UiRect>()!.Pivot = TopLeftCorner;
        if (key != null) Localize(LabelOf(b), key);
        return b;
    }

    /// <summary>An input field placed by its top-left corner.</summary>
    public static UiInputField FieldAt(Transform parent, string name, float x, float y, float w, float h, InputContentType type = InputContentType.Standard)
    {
        var f = UiInputField.Create(parent, name, TopLeftCorner, new System.Numerics.Vector2(x, y), new System.Numerics.Vector2(w, h), Field, 22f);
        f.SceneObject.GetComponent<UiRect>()!.Pivot = TopLeftCorner;
        f.ContentType = type;
        f.Refresh();
        return f;
    }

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
