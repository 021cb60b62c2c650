using System.Numerics;
using Islefall.Platform.Audio;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.UI;

/// <summary>
/// Lays out the interface canvases each frame, routes the pointer to buttons and builds the draw list
/// (canvases by sort order, elements in hierarchy order, later ones on top).
/// </summary>
public sealed class UiSystem
{
    private readonly GameHost _host;
    private readonly List<UiCanvas> _canvases = new();
    private readonly List<UiDrawItem> _drawList = new();
    private UiButton? _pressed;
    private UiButton? _hovered;

    internal UiSystem(GameHost host) => _host = host;

    public IReadOnlyList<UiCanvas> Canvases => _canvases;

    /// <summary>Played on every button click, if set.</summary>
    public AudioClip? ClickSound { get; set; }

    /// <summary>The elements drawn by the last layout, bottom first.</summary>
    public IReadOnlyList<UiDrawItem> DrawList => _drawList;

    /// <summary>The pointer is over an element that catches it; game input should ignore the click.</summary>
    public bool PointerOverUi { get; private set; }

    internal void Add(UiCanvas c) => _canvases.Add(c);

    internal void Remove(UiCanvas c) => _canvases.Remove(c);

    /// <summary>Computes every element's screen rectangle and the draw list.</summary>
    public void Layout()
    {
        _drawList.Clear();
        var width = _host.App.ScreenWidth;
        var height = _host.App.ScreenHeight;
        var scale = MathF.Min(width / UiCanvas.ReferenceWidth, height / UiCanvas.ReferenceHeight);
        foreach (var canvas in _canvases.OrderBy(c => c.SortOrder).ThenBy(c => c.ComponentId))
        {
            canvas.Scale = scale;
            LayoutTree(canvas.Transform, new RectF(0, 0, width, height), scale, 0f);
        }
    }

    private void LayoutTree(Transform t, RectF parent, float scale, float rotation)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var rect = parent;
        var r = o.GetComponent<UiRect>();
        if (r is { Enabled: true })
        {
            var min = new Vector2(parent.X + parent.Width * r.AnchorMin.X, parent.Y + parent.Height * r.AnchorMin.Y);
            var max = new Vector2(parent.X + parent.Width * r.AnchorMax.X, parent.Y + parent.Height * r.AnchorMax.Y);
            var size = (max - min) + r.Size * scale;
            var anchor = min + (max - min) * r.Pivot;
            var pivot = anchor + r.Position * scale;
            rect = new RectF(pivot.X - size.X * r.Pivot.X, pivot.Y - size.Y * r.Pivot.Y, MathF.Max(0, size.X), MathF.Max(0, size.Y));
            r.ScreenRect = rect;
            rotation += r.Rotation;
        }
        foreach (var c in o.Components)
        {
            if (c is not UiGraphic g || !g.IsActiveAndEnabled) continue;
            var tint = g.Color;
            var button = o.GetComponent<UiButton>();
            if (button is { IsActiveAndEnabled: true } && g is UiImage) tint *= button.CurrentTint;
            _drawList.Add(new UiDrawItem(g, rect, tint, scale, rotation));
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) LayoutTree(children[i], rect, scale, rotation);
    }

    /// <summary>Hover, press and click from this frame's pointer; on-screen buttons hold their named input.</summary>
    internal void ProcessPointer(InputState input)
    {
        if (_canvases.Count == 0) { PointerOverUi = false; _pressed = null; _hovered = null; return; }
        Layout();
        var pointer = input.PointerPosition;
        UiGraphic? hit = null;
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var item = _drawList[i];
            if (item.Graphic.RaycastTarget && item.Rect.Contains(pointer)) { hit = item.Graphic; break; }
        }
        PointerOverUi = hit != null;
        var target = hit?.SceneObject.GetComponentInParent<UiButton>();
        if (target is { IsActiveAndEnabled: false } or { Interactable: false }) target = null;
        if (_hovered != null && _hovered != target) _hovered.IsHovered = false;
        _hovered = target;
        if (target != null) target.IsHovered = true;

        if (input.KeyPressed(Key.MouseLeft))
        {
            _pressed = target;
            if (target != null) target.IsPressed = true;
        }
        if (_pressed != null && !SceneObject.Exists(_pressed)) _pressed = null;
        if (_pressed?.InputButton is { } name && input.KeyHeld(Key.MouseLeft) && _pressed == target) input.HoldVirtual(name);
        if (input.KeyReleased(Key.MouseLeft))
        {
            var released = _pressed;
            _pressed = null;
            if (released != null)
            {
                released.IsPressed = false;
                if (released == target)
                {
                    if (ClickSound != null && released.Interactable) _host.Audio.PlayOneShot(ClickSound, 0.7f);
                    try { released.Click(); }
                    catch (Exception e) { _host.Log.Error($"A button's click handler failed: {e}"); }
                }
            }
        }
    }
}
