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
    private static readonly Key[] MouseButtons = { Key.MouseLeft, Key.MouseRight, Key.MouseMiddle };
    private readonly List<UiButton> _shortcutClicks = new();
    private readonly HashSet<string> _shortcutsTaken = new(StringComparer.Ordinal);
    private UiButton? _pressed;
    private UiButton? _hovered;
    private bool _captureWanted;
    private bool _captureAvailable;
    private bool _captureSuspended;

    internal UiSystem(GameHost host)
    {
        _host = host;
        CaptureAvailable = !host.IsHeadless;
    }

    /// <summary>
    /// The pointer can be captured: a window's mouse can, a headless host's scripted pointer (which clicks the
    /// on-screen controls directly) is not, unless a test asks for it.
    /// </summary>
    public bool CaptureAvailable
    {
        get => _captureAvailable;
        set
        {
            _captureAvailable = value;
            ApplyCapture();
        }
    }

    public IReadOnlyList<UiCanvas> Canvases => _canvases;

    /// <summary>Played on every button click, if set.</summary>
    public AudioClip? ClickSound { get; set; }

    /// <summary>The elements drawn by the last layout, bottom first.</summary>
    public IReadOnlyList<UiDrawItem> DrawList => _drawList;

    /// <summary>The pointer is over an element that catches it; game input should ignore the click.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>
    /// The game wants the pointer captured (hidden, locked, relative motion): true while playing, false in
    /// menus and panels. Escape releases it at once; a click on the game, off the interface, captures it again.
    /// </summary>
    public bool CaptureWanted
    {
        get => _captureWanted;
        set
        {
            if (_captureWanted == value) return;
            _captureWanted = value;
            // A panel opening or closing starts afresh: closing it captures again without a click.
            _captureSuspended = false;
            ApplyCapture();
        }
    }

    /// <summary>Escape released the capture the game wants; a click on the game takes it again.</summary>
    public bool CaptureSuspended => _captureSuspended;

    private void ApplyCapture()
    {
        var locked = _captureAvailable && _captureWanted && !_captureSuspended;
        if (_host.App.PointerLocked != locked) _host.App.PointerLocked = locked;
    }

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

    /// <summary>
    /// Hover, press and click from this frame's pointer; on-screen buttons hold their named input; shortcut keys
    /// click their buttons. A mouse press that lands on an element belongs to the interface until released.
    /// </summary>
    internal void ProcessPointer(InputState input)
    {
        if (input.KeyPressed(Key.Escape) && _captureWanted && !_captureSuspended)
        {
            _captureSuspended = true;
            ApplyCapture();
        }
        if (_canvases.Count == 0) { PointerOverUi = false; _pressed = null; _hovered = null; ResumeCaptureOnClick(input); return; }
        Layout();
        ClickShortcuts(input);
        if (_host.App.PointerLocked)
        {
            // A captured pointer steers the view; it points at nothing on the interface.
            PointerOverUi = false;
            if (_hovered != null) _hovered.IsHovered = false;
            _hovered = null;
            if (_pressed != null) _pressed.IsPressed = false;
            _pressed = null;
            return;
        }
        var pointer = input.PointerPosition;
        var hit = HitTest(pointer);
        PointerOverUi = hit != null;
        if (hit != null)
            foreach (var k in MouseButtons)
                if (input.KeyPressed(k)) input.ClaimKey(k);
        ResumeCaptureOnClick(input);
        var target = hit?.SceneObject.GetComponentInParent<UiButton>();
        if (target is { IsActiveAndEnabled: false } or { Interactable: false }) target = null;
        if (_hovered != null && _hovered != target) _hovered.IsHovered = false;
        _hovered = target;
        if (target != null) target.IsHovered = true;

        if (input.KeyPressed(Key.MouseLeft) && !_host.App.PointerLocked)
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

    /// <summary>The topmost element that catches the pointer at <paramref name="point"/>, from the last layout.</summary>
    public UiGraphic? HitTest(Vector2 point)
    {
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var item = _drawList[i];
            if (item.Graphic.RaycastTarget && item.Rect.Contains(point)) return item.Graphic;
        }
        return null;
    }

    /// <summary>A click on the game, not on the interface, captures the pointer again; the click itself fires nothing.</summary>
    private void ResumeCaptureOnClick(InputState input)
    {
        if (!_captureWanted || !_captureSuspended || PointerOverUi || !input.KeyPressed(Key.MouseLeft)) return;
        input.ClaimKey(Key.MouseLeft);
        _captureSuspended = false;
        ApplyCapture();
    }

    private void ClickShortcuts(InputState input)
    {
        _shortcutClicks.Clear();
        _shortcutsTaken.Clear();
        // Chosen from what was shown before any of them runs, so a click that opens a panel cannot chain into it.
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            if (_drawList[i].Graphic.SceneObject.GetComponent<UiButton>() is not { Shortcut: { } name } button) continue;
            if (!button.IsActiveAndEnabled || !button.Interactable || _shortcutsTaken.Contains(name) || !input.BindingPressed(name)) continue;
            var rect = button.GetComponent<UiRect>()?.ScreenRect ?? _drawList[i].Rect;
            if (HitTest(rect.Center)?.SceneObject.GetComponentInParent<UiButton>() != button) continue;
            _shortcutsTaken.Add(name);
            _shortcutClicks.Add(button);
        }
        foreach (var button in _shortcutClicks)
        {
            try { button.Click(); }
            catch (Exception e) { _host.Log.Error($"A button's click handler failed: {e}"); }
        }
    }
}
