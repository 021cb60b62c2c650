/*
 * Assembles the graphics settings panel out of UI elements and hands back the component that runs
 * it. Build lays a card on a full-screen veil and puts the GraphicsSettingsPanel on the veil
 * itself. Row then wires each pair of arrows to that component's methods and returns the value
 * text, which Build stores in the matching panel field. Captions are created empty and get a
 * Localization key through Localised. Button is public because the main menu uses it too, for the
 * button that calls the panel's Open.
 */
using System.Numerics;
using Islefall.Game.Graphics;
using Islefall.Game.Languages;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Graphics;

/// <summary>Builds the graphics settings panel: a veil over the screen with one row per setting.</summary>
public static class GraphicsPanelBuilder
{
    private static readonly Color Veil = new(8, 10, 16, 200);
    private static readonly Color Card = new(26, 32, 44, 245);
    private static readonly Color Face = new(58, 70, 92);
    private static readonly Color Accent = new(236, 183, 42);
    private static readonly Color Text = new(236, 240, 246);
    private static readonly Color Muted = new(160, 172, 190);

    private const float RowHeight = 54f;
    /// <summary>
    /// Rows start here and go down the card: row 0 is at 90, row 1 at 144, row 5 at 360. Buttons 44
    /// high leave 10 units between neighbouring rows.
    /// </summary>
    private const float Top = 90f;

    /// <summary>The panel under <paramref name="parent"/>, hidden until opened.</summary>
    public static GraphicsSettingsPanel Build(Transform parent)
    {
        var veil = UiFactory.Image(parent, GraphicsSettingsPanel.ObjectName, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Veil);
        veil.SceneObject.GetComponent<UiRect>()!.Fill();
        var card = UiFactory.Image(veil.Transform, "GraphicsCard", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 560), Card, 16f);
        var c = card.Transform;
        var title = Localised(UiFactory.Text(c, "GraphicsTitle", "", new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(560, 50), 36, Text), GraphicsLabels.Title);
        title.Bold = true;

        // The component must exist before the rows, because their arrows take its methods as click
        // handlers.
        var panel = veil.SceneObject.AddComponent<GraphicsSettingsPanel>();
        panel.qualityText = Row(c, 0, "Quality", GraphicsLabels.Quality, panel.PreviousQuality, panel.NextQuality);
        // This setting has two states, so both arrows call the same toggle; the overlay row does
        // likewise.
        panel.windowText = Row(c, 1, "Window", GraphicsLabels.Window, panel.ToggleFullScreen, panel.ToggleFullScreen);
        panel.resolutionText = Row(c, 2, "Resolution", GraphicsLabels.Resolution, panel.PreviousResolution, panel.NextResolution);
        panel.frameCapText = Row(c, 3, "FrameCap", GraphicsLabels.FrameCap, panel.PreviousFrameCap, panel.NextFrameCap);
        panel.fieldOfViewText = Row(c, 4, "FieldOfView", GraphicsLabels.FieldOfView, panel.NarrowerView, panel.WiderView);
        panel.overlayText = Row(c, 5, "Overlay", GraphicsLabels.Overlay, panel.ToggleOverlay, panel.ToggleOverlay);

        // The 6 is the number of rows above: 90 + 6 * 54 + 10 = 424. A seventh row would land at
        // 414, under the measure button, unless this count grows with it.
        var y = Top + 6 * RowHeight + 10;
        Button(c, "MeasureButton", GraphicsLabels.Measure, new Vector2(0.5f, 0f), new Vector2(-90, y), new Vector2(240, 46), Face, panel.MeasureDevice, 20f);
        panel.scoreText = UiFactory.Text(c, "Score", "", new Vector2(0.5f, 0f), new Vector2(120, y), new Vector2(160, 46), 22, Accent);
        Button(c, "CloseGraphics", GraphicsLabels.Close, new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(220, 50), Accent, panel.Close, 22f);

        panel.testMesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(0.1f), Color.White).Build("PerformanceTestCube");
        panel.testMaterial = new Material(Color.White);
        // Hiding the veil hides the card and all its rows, since they are its descendants.
        veil.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>One row: its caption on the left, the value between two arrows on the right.</summary>
    private static UiText Row(Transform card, int index, string name, string captionKey, Action previous, Action next)
    {
        // All parts of a row share this height. The arrows stand 110 units to either side of the
        // value's centre at 150.
        var y = Top + index * RowHeight;
        Localised(UiFactory.Text(card, name + "Caption", "", new Vector2(0.5f, 0f), new Vector2(-150, y), new Vector2(260, 44), 22, Muted, TextAlign.Left), captionKey);
        UiFactory.Button(card, name + "Previous", "<", new Vector2(0.5f, 0f), new Vector2(40, y), new Vector2(44, 44), Face, previous, 24f);
        var value = UiFactory.Text(card, name + "Value", "", new Vector2(0.5f, 0f), new Vector2(150, y), new Vector2(170, 44), 20, Text);
        UiFactory.Button(card, name + "Next", ">", new Vector2(0.5f, 0f), new Vector2(260, y), new Vector2(44, 44), Face, next, 24f);
        return value;
    }

    /// <summary>A button whose caption is the translation of <paramref name="key"/>, following the interface language.</summary>
    public static UiButton Button(Transform parent, string name, string key, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action onClick, float fontSize)
    {
        var button = UiFactory.Button(parent, name, "", anchor, position, size, color, onClick, fontSize);
        // The factory puts the caption in a child text, so it is looked up among the children;
        // those without a UiText give null and are dropped by OfType. First throws if no child has
        // one.
        var label = button.Transform.Children.Select(t => t.SceneObject.GetComponent<UiText>()).OfType<UiText>().First();
        Localised(label, key);
        return button;
    }

    /// <summary>
    /// Returns the same text, so a caption can be created, keyed and stored in one expression.
    /// </summary>
    private static UiText Localised(UiText text, string key)
    {
        text.SceneObject.AddComponent<Localization>().Key = key;
        return text;
    }
}
