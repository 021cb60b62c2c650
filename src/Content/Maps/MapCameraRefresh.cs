using System.Numerics;
using Islefall.Game.Maps;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Maps;

/// <summary>
/// Keeps the map camera cheap while it follows a player: it draws into its picture when it has moved
/// <see cref="PixelsPerRedraw"/> pixels of the picture or turned <see cref="DegreesPerRedraw"/>, at most every
/// <see cref="MinFrames"/> frames; at once when its view changes (the full-screen map opening or closing); and
/// every <see cref="RefreshFrames"/> frames for the marks. In between the picture keeps the last image. The
/// corner map gets a picture of about the size it is shown at (a fifth of the full-screen map's pixels at
/// 1280x720); the full-screen map keeps the camera's own picture.
/// </summary>
internal sealed class MapCameraRefresh : Component
{
    /// <summary>Movement, in pixels of the camera's picture, that calls for a new one.</summary>
    public const float PixelsPerRedraw = 1.5f;

    /// <summary>Turn that calls for a new picture: the corner map's rim moves about a pixel and a half.</summary>
    public const float DegreesPerRedraw = 1f;

    /// <summary>Sizes of the corner picture are whole multiples of this, between the two bounds.</summary>
    public const int CornerStep = 64, MinCornerSize = 128;

    public int RefreshFrames { get; set; } = 15;

    /// <summary>Frames at least between two pictures while the camera moves (view changes draw at once).</summary>
    public int MinFrames { get; set; } = 2;

    /// <summary>The corner map's view and its size in interface reference units; unset, the camera's picture stays as it is.</summary>
    public UiImage? CornerView { get; set; }

    public float CornerReferenceSize { get; set; }

    /// <summary>The picture the camera was built with; the full-screen map shows it.</summary>
    public RenderTexture? FullPicture { get; set; }

    /// <summary>The corner map's own picture, made at the size it is shown at.</summary>
    public RenderTexture? CornerPicture { get; private set; }

    private Vector3 _position = new(float.NaN);
    private Quaternion _rotation;
    private float _size = float.NaN;
    private RenderTexture? _target;
    private int _frames;

    /// <summary>Whether the camera draws this frame.</summary>
    public bool Drew { get; private set; }

    protected override void LateUpdate()
    {
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        ChoosePicture(camera);
        var t = Transform;
        var step = camera.Target is { } picture ? 2f * camera.OrthographicSize / picture.Height * PixelsPerRedraw : 0f;
        _frames++;
        var viewChanged = camera.OrthographicSize != _size || camera.Target != _target;
        var moved = !(Vector3.Distance(t.Position, _position) < step) || TurnDegrees(t.Rotation, _rotation) > DegreesPerRedraw;
        Drew = viewChanged || (moved && _frames >= MinFrames) || _frames >= RefreshFrames;
        if (Drew)
        {
            _position = t.Position;
            _rotation = t.Rotation;
            _size = camera.OrthographicSize;
            _target = camera.Target;
            _frames = 0;
        }
        camera.Enabled = Drew;
    }

    /// <summary>The full-screen map draws into the full picture, the corner map into its own (remade when the screen's size calls for another).</summary>
    private void ChoosePicture(Camera camera)
    {
        if (FullPicture == null || CornerView == null) return;
        if (GetComponent<MiniMapCamera>() is { isBigMap: true })
        {
            camera.Target = FullPicture;
            return;
        }
        var size = CornerSize(CornerReferenceSize, Host.App.ScreenWidth, Host.App.ScreenHeight, FullPicture.Height);
        if (CornerPicture == null || CornerPicture.Height != size)
        {
            CornerPicture = new RenderTexture(size, size);
            CornerView.Source = CornerPicture;
        }
        camera.Target = CornerPicture;
    }

    /// <summary>
    /// Pixels of the corner picture for a view <paramref name="referenceSize"/> reference units wide on a
    /// screen of the given size: the shown size rounded up to <see cref="CornerStep"/>, never above the full picture.
    /// </summary>
    public static int CornerSize(float referenceSize, int screenWidth, int screenHeight, int fullSize)
    {
        var scale = MathF.Min(screenWidth / UiCanvas.ReferenceWidth, screenHeight / UiCanvas.ReferenceHeight);
        var shown = referenceSize * (scale > 0f ? scale : 1f);
        var size = (int)MathF.Ceiling(shown / CornerStep) * CornerStep;
        return Math.Clamp(size, Math.Min(MinCornerSize, fullSize), fullSize);
    }

    /// <summary>The angle between two orientations, in degrees.</summary>
    public static float TurnDegrees(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }
}
