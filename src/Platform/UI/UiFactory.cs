/*
 * Builds interface elements as scene objects under a given parent. Image and Text both start from
 * Element, which makes the object and its UiRect, then add their graphic to that same object.
 * Button joins the two: image and UiButton share one object, and the text sits on a child.
 */
using System.Numerics;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.UI;

/// <summary>Shorthands for building interface trees in code.</summary>
public static class UiFactory
{
    /// <summary>A full-screen canvas object.</summary>
    public static UiCanvas Canvas(GameHost host, string name, int sortOrder = 0)
    {
        var o = host.CreateObject(name);
        var canvas = o.AddComponent<UiCanvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty positioned element under <paramref name="parent"/>.</summary>
    public static UiRect Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        // Without a pivot, At reuses the anchor as pivot: anchor (1, 0) with position (-10, 10)
        // puts the top right corner 10 units inside the parent's.
        return o.AddComponent<UiRect>().At(anchor, position, size, pivot);
    }

    public static UiImage Image(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius = 0f)
    {
        var rect = Element(parent, name, anchor, position, size);
        var image = rect.SceneObject.AddComponent<UiImage>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static UiText Text(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var rect = Element(parent, name, anchor, position, size);
        var label = rect.SceneObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Align = align;
        return label;
    }

    /// <summary>A rounded button with a centred label; <paramref name="onClick"/> runs on release over it.</summary>
    public static UiButton Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action? onClick = null, float fontSize = 26f)
    {
        var image = Image(parent, name, anchor, position, size, color, cornerRadius: 10f);
        // Must share the image's object, since UiSystem.LayoutTree tints an image by the button
        // found beside it.
        var button = image.SceneObject.AddComponent<UiButton>();
        if (onClick != null) button.Clicked += onClick;
        // The zero vectors only satisfy the signature; Fill overwrites them below. UiText turns
        // RaycastTarget off, so the pointer hits the image behind the label.
        var text = Text(image.Transform, "Label", label, Vector2.Zero, Vector2.Zero, Vector2.Zero, fontSize, Color.White);
        text.SceneObject.GetComponent<UiRect>()!.Fill();
        return button;
    }
}
