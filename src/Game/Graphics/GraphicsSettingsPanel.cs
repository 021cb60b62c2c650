/*
 * Drives a graphics menu whose button methods each build a changed copy of Options and pass it to
 * Change, which normalises, applies and saves it and then redraws the labels. Options is re-read
 * from the renderer's applied options whenever the panel is enabled, with the overlay flag taken
 * from the frame. The device measurement stands apart: it hands scoreText to a PerformanceTest on
 * the main camera and saves nothing.
 */
using System.Globalization;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Graphics;

/// <summary>
/// The graphics settings: quality level, window or full screen, window size, frame cap, field of view and the
/// frame overlay. Every change is applied at once and written to the settings file.
/// </summary>
public sealed class GraphicsSettingsPanel : Component
{
    public const string ObjectName = "GraphicsSettingsPanel";

    /// <summary>
    /// Any of these labels may be left unset; Refresh skips the ones that are null.
    /// </summary>
    public UiText? qualityText;
    public UiText? windowText;
    public UiText? resolutionText;
    public UiText? frameCapText;
    public UiText? fieldOfViewText;
    public UiText? overlayText;
    public UiText? scoreText;

    /// <summary>Mesh and material the device measurement draws.</summary>
    public Mesh? testMesh;
    public Material? testMaterial;

    /// <summary>Field of view step of one click, degrees.</summary>
    public const float FieldOfViewStep = 5f;

    /// <summary>The options as last applied.</summary>
    public GraphicsOptions Options { get; private set; } = new();

    /// <summary>
    /// Options already applied win over the saved ones, so the panel opens on what is in force.
    /// </summary>
    protected override void Awake() => Options = Host.Rendering.AppliedOptions ?? GraphicsOptions.Load(Host.Settings, Host.Rendering.Capabilities);

    protected override void OnEnable()
    {
        Options = Host.Rendering.AppliedOptions ?? Options;
        // The frame owns the overlay's visibility, so its present state replaces the flag held in
        // the options.
        Options = Options with { Overlay = Host.Frame.OverlayVisible };
        Refresh();
    }

    /// <summary>Shows the panel above every other part of its screen (later children draw on top).</summary>
    public void Open()
    {
        if (Transform.Parent is { } parent && parent.Children[^1] != Transform)
        {
            // Detaching and attaching again moves the panel to the end of the parent's children;
            // world pose is not kept, so its local layout stays as it was.
            Transform.SetParent(null, keepWorldPose: false);
            Transform.SetParent(parent, keepWorldPose: false);
        }
        SceneObject.SetActive(true);
    }

    public void Close() => SceneObject.SetActive(false);

    /// <summary>
    /// Stops at the last level instead of wrapping round to the first.
    /// </summary>
    public void NextQuality() => Change(Options with { Quality = Math.Min(Options.Quality + 1, QualityLevels.All.Count - 1) });

    public void PreviousQuality() => Change(Options with { Quality = Math.Max(Options.Quality - 1, 0) });

    public void ToggleFullScreen() => Change(Options with { FullScreen = !Options.FullScreen });

    public void NextResolution() => StepResolution(1);

    public void PreviousResolution() => StepResolution(-1);

    public void NextFrameCap() => StepFrameCap(1);

    public void PreviousFrameCap() => StepFrameCap(-1);

    public void WiderView() => Change(Options with { FieldOfView = Options.FieldOfView + FieldOfViewStep });

    public void NarrowerView() => Change(Options with { FieldOfView = Options.FieldOfView - FieldOfViewStep });

    public void ToggleOverlay()
    {
        // The live flag is flipped first and then copied, so the saved option cannot disagree with
        // what is on screen.
        Host.Frame.OverlayVisible = !Host.Frame.OverlayVisible;
        Change(Options with { Overlay = Host.Frame.OverlayVisible });
    }

    /// <summary>Puts a <see cref="PerformanceTest"/> on the main camera; its score shows in this panel.</summary>
    public void MeasureDevice()
    {
        var camera = Host.Rendering.MainCamera;
        if (camera == null || testMesh == null || testMaterial == null) return;
        var old = camera.SceneObject.GetComponent<PerformanceTest>();
        // A fresh component starts with zero totals and State 0, whereas a finished test stays in
        // State 2 and would not measure again.
        if (old != null) SceneObject.Destroy(old);
        var test = camera.SceneObject.AddComponent<PerformanceTest>();
        test.mesh = testMesh;
        test.mat = testMaterial;
        test.testScore = scoreText;
        // Placeholder until the test has measured its 11 frames and writes the score here.
        if (scoreText != null) scoreText.Text = "...";
    }

    /// <summary>
    /// Takes the last listed entry no wider than the current width, then moves one step and clamps.
    /// With widths 1280, 1600 and 1920 and a current 1700, the start is 1600, so a step leads to
    /// 1920 or 1280. This relies on the list rising in width; a width below the whole list starts
    /// at -1 and lands on the first entry.
    /// </summary>
    private void StepResolution(int direction)
    {
        var list = GraphicsOptions.Resolutions;
        var width = Options.Width > 0 ? Options.Width : Host.App.ScreenWidth;
        var index = -1;
        for (var i = 0; i < list.Count; i++) if (list[i].Width <= width) index = i;
        index = Math.Clamp(index + direction, 0, list.Count - 1);
        Change(Options with { Width = list[index].Width, Height = list[index].Height });
    }

    private void StepFrameCap(int direction)
    {
        var list = GraphicsOptions.FrameCaps;
        // A cap that is not in the list counts as the first entry, so the next step goes to the
        // second.
        var index = Math.Max(0, IndexOf(list, Options.FrameCap));
        index = Math.Clamp(index + direction, 0, list.Count - 1);
        Change(Options with { FrameCap = list[index] });
    }

    private static int IndexOf(IReadOnlyList<int> list, int value)
    {
        for (var i = 0; i < list.Count; i++) if (list[i] == value) return i;
        return -1;
    }

    private void Change(GraphicsOptions options)
    {
        // The normalised copy is what gets applied, saved and shown, so the labels match the
        // stored values even when a click asked for something else.
        Options = options.Normalised();
        GraphicsApplier.Apply(Host, Options);
        Options.Save(Host.Settings);
        Refresh();
    }

    private void Refresh()
    {
        var c = CultureInfo.InvariantCulture;
        if (qualityText != null) qualityText.Text = Text(GraphicsLabels.QualityName(Options.Quality));
        if (windowText != null) windowText.Text = Text(Options.FullScreen ? GraphicsLabels.FullScreen : GraphicsLabels.Windowed);
        if (resolutionText != null)
        {
            // A width or height of 0 means none was chosen, and the screen's own size is shown
            // instead.
            var w = Options.Width > 0 ? Options.Width : Host.App.ScreenWidth;
            var h = Options.Height > 0 ? Options.Height : Host.App.ScreenHeight;
            resolutionText.Text = string.Format(c, "{0} x {1}", w, h);
        }
        if (frameCapText != null) frameCapText.Text = Options.FrameCap == 0 ? Text(GraphicsLabels.Unlimited) : Options.FrameCap.ToString(c);
        if (fieldOfViewText != null) fieldOfViewText.Text = Options.FieldOfView.ToString("F0", c);
        if (overlayText != null) overlayText.Text = Text(Options.Overlay ? GraphicsLabels.On : GraphicsLabels.Off);
    }

    private string Text(string key) => Languages.Localization.Translate(Host, key);
}
