using Islefall.Platform.Storage;

namespace Islefall.Platform.Rendering;

/// <summary>
/// The player's graphics settings as kept in the settings file: window or full screen, window size, quality
/// level, frame cap, field of view and the frame overlay.
/// </summary>
public sealed record GraphicsOptions
{
    public const string QualityKey = "GraphicsQuality";
    public const string FullScreenKey = "GraphicsFullScreen";
    public const string WidthKey = "GraphicsWidth";
    public const string HeightKey = "GraphicsHeight";
    public const string FrameCapKey = "GraphicsFrameCap";
    public const string FieldOfViewKey = "GraphicsFieldOfView";
    public const string OverlayKey = "GraphicsFrameOverlay";

    /// <summary>The frame rate the game starts capped at.</summary>
    public const int DefaultFrameCap = 30;

    /// <summary>The plain view's field of view, which the setting replaces; scopes keep their ratio to it.</summary>
    public const float PlainFieldOfView = 50f;

    public const float MinFieldOfView = 40f;
    public const float MaxFieldOfView = 90f;

    /// <summary>Frame caps offered; 0 is no cap.</summary>
    public static IReadOnlyList<int> FrameCaps { get; } = [30, 60, 120, 144, 0];

    /// <summary>Window sizes offered (16:9 and the common laptop size).</summary>
    public static IReadOnlyList<(int Width, int Height)> Resolutions { get; } =
        [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    public int Quality { get; init; } = QualityLevels.Default;

    public bool FullScreen { get; init; }

    /// <summary>Window size; 0 keeps the size the window opened with.</summary>
    public int Width { get; init; }

    public int Height { get; init; }

    public int FrameCap { get; init; } = DefaultFrameCap;

    public float FieldOfView { get; init; } = PlainFieldOfView;

    public bool Overlay { get; init; }

    /// <summary>Reads the settings; a missing quality starts at the lowest level on a software rasteriser.</summary>
    public static GraphicsOptions Load(SettingsStore store, RenderCapabilities capabilities)
    {
        var quality = capabilities.SoftwareRasterizer ? QualityLevels.SoftwareDefault : QualityLevels.Default;
        return new GraphicsOptions
        {
            Quality = store.GetInt(QualityKey, quality),
            FullScreen = store.GetInt(FullScreenKey) != 0,
            Width = store.GetInt(WidthKey),
            Height = store.GetInt(HeightKey),
            FrameCap = store.GetInt(FrameCapKey, DefaultFrameCap),
            FieldOfView = store.GetFloat(FieldOfViewKey, PlainFieldOfView),
            Overlay = store.GetInt(OverlayKey) != 0,
        }.Normalised();
    }

    public void Save(SettingsStore store)
    {
        store.SetInt(QualityKey, Quality);
        store.SetInt(FullScreenKey, FullScreen ? 1 : 0);
        store.SetInt(WidthKey, Width);
        store.SetInt(HeightKey, Height);
        store.SetInt(FrameCapKey, FrameCap);
        store.SetFloat(FieldOfViewKey, FieldOfView);
        store.SetInt(OverlayKey, Overlay ? 1 : 0);
    }

    /// <summary>Values a hand-edited file may hold brought into range.</summary>
    public GraphicsOptions Normalised()
    {
        var sizeOk = Width >= 640 && Height >= 360 && Width <= 16384 && Height <= 16384;
        return this with
        {
            Quality = Math.Clamp(Quality, 0, QualityLevels.All.Count - 1),
            Width = sizeOk ? Width : 0,
            Height = sizeOk ? Height : 0,
            FrameCap = FrameCap is 0 ? 0 : Math.Clamp(FrameCap, 15, 1000),
            FieldOfView = float.IsFinite(FieldOfView) ? Math.Clamp(FieldOfView, MinFieldOfView, MaxFieldOfView) : PlainFieldOfView,
        };
    }
}
