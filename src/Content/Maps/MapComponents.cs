using System.Numerics;
using Islefall.Game;
using Islefall.Platform;

namespace Islefall.Content;

/// <summary>
/// A zone's circle on the map: flat segments around the zone's centre at its radius, as thick on screen in the
/// corner map as in the full-screen one. It follows the zone only while the zone's object is active.
/// </summary>
internal sealed class MapZoneRing : Component
{
    public const int Segments = 120;

    /// <summary>Ring thickness in world units for the corner map and for the full-screen map (about 3 pixels each).</summary>
    public const float MiniThickness = 5f, BigThickness = 26f;

    /// <summary>The zone object whose activity the ring mirrors.</summary>
    public SceneObject? Zone { get; set; }

    /// <summary>The zone's centre and radius now.</summary>
    public Func<(Vector3 Centre, float Radius)>? Measure { get; set; }

    private readonly List<Transform> _segments = new();
    private (Vector3 Centre, float Radius, float Thickness) _drawn = (default, -1f, -1f);

    public void Build(Mesh segment, Color color)
    {
        var material = new Material(color) { Unlit = true };
        for (var i = 0; i < Segments; i++)
        {
            var o = Host.CreateObject("Segment", Transform);
            o.Layer = MapMarks.Layer;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = segment;
            r.Material = material;
            r.CastShadows = false;
            _segments.Add(o.Transform);
        }
    }

    protected override void LateUpdate()
    {
        var shown = Zone is { ActiveInHierarchy: true } && Measure != null;
        foreach (var s in _segments)
            if (s.SceneObject.ActiveSelf != shown) s.SceneObject.SetActive(shown);
        if (!shown) return;
        var (centre, radius) = Measure!();
        var thickness = MiniMapCamera.Instance is { isBigMap: true } ? BigThickness : MiniThickness;
        if (_drawn.Radius == radius && _drawn.Centre == centre && _drawn.Thickness == thickness) return;
        _drawn = (centre, radius, thickness);
        Place(centre, radius, thickness);
    }

    private void Place(Vector3 centre, float radius, float thickness)
    {
        var length = MathF.Max(0.01f, MathF.Tau * radius / Segments * 1.04f);
        for (var i = 0; i < _segments.Count; i++)
        {
            var angle = i * 360f / Segments;
            var (sin, cos) = MathF.SinCos(angle * MathEx.Deg2Rad);
            var t = _segments[i];
            // Yaw a quarter turn past the radial heading: the segment's length runs along the circle.
            t.SetPositionAndRotation(new Vector3(centre.X + radius * sin, MapMarks.RingHeight, centre.Z + radius * cos), MathEx.Euler(0f, angle + 90f, 0f));
            t.LocalScale = new Vector3(thickness, 1f, length);
        }
    }
}

/// <summary>Keeps the map's marks out of every view but the map camera's: cameras that arrive later (the player's) included.</summary>
internal sealed class MapLayerGuard : Component
{
    public Camera? MapCamera { get; set; }

    protected override void LateUpdate()
    {
        const uint bit = 1u << MapMarks.Layer;
        foreach (var camera in Host.Rendering.Cameras)
            if (camera != MapCamera && (camera.CullingMask & bit) != 0) camera.CullingMask &= ~bit;
    }
}

/// <summary>
/// Points the map views at what the match follows when nothing else has: the plane before the jump, then the
/// playing character. It steps aside as soon as the map's target is set by someone else.
/// </summary>
internal sealed class MapTargetBinder : Component
{
    protected override void LateUpdate()
    {
        var map = MiniMapCamera.Instance;
        if (map == null) return;
        var character = OfflineMatchController.Instance?.playingCharacter;
        Transform? wanted = character != null && SceneObject.Exists(character.SceneObject) ? character.Transform : Game.Plane.Instance?.Transform;
        if (wanted == null || map.target == wanted) return;
        // A target that is not the plane and not the character was chosen elsewhere: leave it.
        if (map.target != null && map.target != Game.Plane.Instance?.Transform && SceneObject.Exists(map.target.SceneObject)) return;
        MapRig.Follow(wanted);
    }
}

/// <summary>
/// Shows the heading arrow at its turn: interface pictures do not rotate, so the arrow picks the pre-turned
/// frame nearest to its element's rotation.
/// </summary>
internal sealed class HeadingArrowFrames : Component
{
    public Texture[] Frames { get; set; } = Array.Empty<Texture>();

    protected override void LateUpdate()
    {
        var image = GetComponent<UiImage>();
        var rect = GetComponent<UiRect>();
        if (image == null || rect == null || Frames.Length == 0) return;
        image.Texture = Frames[FrameFor(rect.Rotation, Frames.Length)];
    }

    /// <summary>The frame nearest to a clockwise turn of <paramref name="degrees"/>.</summary>
    public static int FrameFor(float degrees, int frames)
    {
        var turn = MathEx.Wrap360(degrees) / 360f * frames;
        return (int)MathF.Round(turn) % frames;
    }
}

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
