using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Island;

/// <summary>
/// Keeps a top-view camera cheap: it draws into its texture only when it moved, or every
/// <see cref="RefreshFrames"/> frames, and stays disabled in between (the texture keeps the last image).
/// </summary>
public sealed class TopViewCamera : Component
{
    public int RefreshFrames { get; set; } = 30;

    private int _version = -1;
    private int _frames;

    protected override void LateUpdate()
    {
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        var moved = Transform.Version != _version;
        var draw = moved || ++_frames >= RefreshFrames;
        if (draw)
        {
            _version = Transform.Version;
            _frames = 0;
        }
        camera.Enabled = draw;
    }
}
