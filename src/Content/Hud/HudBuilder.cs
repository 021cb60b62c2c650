using System.Numerics;
using Islefall.Content.Models;
using Islefall.Game.Hud;
using Islefall.Game.Languages;
using Islefall.Game.Loot;
using Islefall.Game.Match;
using Islefall.Platform.Core;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Hud;

/// <summary>
/// Builds the whole in-match HUD for the 1280x720 reference screen: counters and map top right, the kill feed
/// top left, the countdown and notices centred, the crosshair in the middle, weapon slots and bars at the
/// bottom, on-foot and vehicle controls bottom right, and the pause, map and results panels. Every
/// <see cref="GamingUI"/> field is assigned before the HUD wakes.
/// </summary>
public static partial class HudBuilder
{
    public const string ObjectName = "GamingUI";

    /// <summary>The images that show the map camera's picture (set their <see cref="UiImage.Source"/>).</summary>
    public const string MiniMapViewName = "MiniMapView";
    public const string BigMapViewName = "BigMapView";

    /// <summary>The heading arrow in the middle of the corner map.</summary>
    public const string HeadingArrowName = "DirIcon";

    /// <summary>Draws above the world's own interfaces.</summary>
    public const int SortOrder = 10;

    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 BottomCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>Creates the HUD canvas; the HUD registers itself as <see cref="GamingUI.Instance"/>.</summary>
    public static GamingUI Build(GameHost host)
    {
        using var _ = host.MakeCurrent();
        var root = host.CreateObject(ObjectName);
        root.SetActive(false);
        root.AddComponent<UiCanvas>().SortOrder = SortOrder;
        var ui = root.AddComponent<GamingUI>();
        root.AddComponent<Localization>();
        root.AddComponent<PointerCapture>();
        ui.Weapons = HudIcons.Table();
        ui.aimPanelImg = HudIcons.ScopeOverlays();
        ui.aimEnemy = HudStyle.OnTarget;
        ui.notAimEnemy = HudStyle.OffTarget;
        ui.MainLight = host.FindObject(o => o.GetComponent<Light>() != null)?.GetComponent<Light>();

        var t = root.Transform;
        BuildCentre(ui, t);
        BuildTop(ui, t);
        BuildBottom(ui, t);
        BuildControls(ui, t);
        BuildPanels(ui, t);
        BuildMap(ui, t);
        BuildHelp(ui, t);
        root.SetActive(true);
        return ui;
    }

    // ----- element helpers -----

    /// <summary>An empty element that fills its parent: a group shown and hidden as one.</summary>
    private static SceneObject Group(Transform parent, string name)
    {
        var rect = UiFactory.Element(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rect.Fill();
        return rect.SceneObject;
    }

    private static UiImage Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = 0f, Vector2? pivot = null)
    {
        var image = UiFactory.Image(parent, name, anchor, position, size, color, radius);
        var rect = image.SceneObject.GetComponent<UiRect>()!;
        rect.Pivot = pivot ?? anchor;
        return image;
    }

    /// <summary>A non-blocking picture or overlay.</summary>
    private static UiImage Picture(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Texture? texture = null, Vector2? pivot = null)
    {
        var image = Box(parent, name, anchor, position, size, color, 0f, pivot);
        image.Texture = texture;
        image.RaycastTarget = false;
        return image;
    }

    private static UiText Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.Center, bool bold = false, Vector2? pivot = null)
    {
        var label = UiFactory.Text(parent, name, text, anchor, position, size, fontSize, color, align);
        label.Bold = bold;
        label.SceneObject.GetComponent<UiRect>()!.Pivot = pivot ?? anchor;
        return label;
    }

    /// <summary>A translated caption.</summary>
    private static UiText Caption(Transform parent, string name, string key, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.Center, bool bold = false, Vector2? pivot = null)
    {
        var label = Label(parent, name, HudCaption.Compose(parent.SceneObject.Host, key, null), anchor, position, size, fontSize, color, align, bold, pivot);
        label.SceneObject.AddComponent<HudCaption>().Key = key;
        return label;
    }

    /// <summary>A text filling its parent (a notice on its backdrop, a value in its box).</summary>
    private static UiText FillText(Transform parent, string name, string text, float fontSize, Color color, TextAlign align = TextAlign.Center, bool bold = false, float inset = 0f)
    {
        var label = Label(parent, name, text, Centre, Vector2.Zero, Vector2.Zero, fontSize, color, align, bold);
        label.SceneObject.GetComponent<UiRect>()!.Fill(inset);
        return label;
    }

    /// <summary>
    /// A button whose caption names its key ("Jump [Space]"). With <paramref name="input"/> it holds that named
    /// input while pressed; <paramref name="onClick"/> runs on release over it, or when the key it shows is
    /// pressed while nothing covers it.
    /// </summary>
    private static UiButton KeyButton(Transform parent, string name, string key, string? input, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action? onClick = null, float fontSize = 18f, Vector2? pivot = null)
    {
        var image = Box(parent, name, anchor, position, size, color, HudStyle.ButtonRadius, pivot);
        image.Outline = HudStyle.ButtonEdge;
        image.OutlineWidth = 1.5f;
        var button = image.SceneObject.AddComponent<UiButton>();
        button.InputButton = input;
        if (onClick != null) button.Clicked += onClick;
        var shown = input ?? KeyOfOperation(key);
        if (input == null) button.Shortcut = shown;
        var label = FillText(image.Transform, "Label", HudCaption.Compose(parent.SceneObject.Host, key, shown), fontSize, HudStyle.Text, bold: true, inset: 4f);
        var caption = label.SceneObject.AddComponent<HudCaption>();
        caption.Key = key;
        caption.InputButton = shown;
        caption.FontSize = fontSize;
        caption.FitWidth = size.X - 12f;
        label.FontSize = HudCaption.Fit(label.Text, fontSize, caption.FitWidth);
        return button;
    }

    /// <summary>Buttons bound to the controller still show the key that does the same.</summary>
    private static string? KeyOfOperation(string key) => key switch
    {
        HudLabels.Pause or HudLabels.Resume => InputButtons.Back,
        HudLabels.Map or HudLabels.Close => InputButtons.Map,
        HudLabels.Jump => InputButtons.Jump,
        _ => null,
    };

    /// <summary>A radial cool-down overlay over a button or an icon.</summary>
    private static UiImage CoolDown(Transform parent, string name, float size)
    {
        var image = Picture(parent, name, Centre, Vector2.Zero, new Vector2(size, size), HudStyle.CoolDown);
        image.Fill = FillMethod.Radial;
        image.FillAmount = 1f;
        return image;
    }

    private static IMatchButtons? Match => IMatchButtons.Current;
}
