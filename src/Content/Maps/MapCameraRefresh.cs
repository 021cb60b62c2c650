using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Maps;

/// <summary>
/// Keeps the map camera cheap while it follows a walking player: it draws into its picture when it has moved
/// about one pixel of the corner map, when its view changes (the full-screen map opening or closing), or every
/// <see cref="RefreshFrames"/> frames for the marks; in between the picture keeps the last image.
/// </summary>
internal sealed class MapCameraRefresh : Component
{
    /// <summary>Movement, in pixels of the camera's picture, that calls for a new one.</summary>
    public const float PixelsPerRedraw = 2.5f;

    public int RefreshFrames { get; set; } = 15;

    private Vector3 _position = new(float.NaN);
    private Quaternion _rotation;
    private float _size = float.NaN;
    private int _frames;

    /// <summary>Whether the camera draws this frame.</summary>
    public bool Drew { get; private set; }

    protected override void LateUpdate()
    {
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        var t = Transform;
        var step = camera.Target is { } picture ? 2f * camera.OrthographicSize / picture.Height * PixelsPerRedraw : 0f;
        Drew = camera.OrthographicSize != _size || t.Rotation != _rotation || !(Vector3.Distance(t.Position, _position) < step) || ++_frames >= RefreshFrames;
        if (Drew)
        {
            _position = t.Position;
            _rotation = t.Rotation;
            _size = camera.OrthographicSize;
            _frames = 0;
        }
        camera.Enabled = Drew;
    }
}
