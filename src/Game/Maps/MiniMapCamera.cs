using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Maps;

/// <summary>
/// On the map camera: keeps the corner map over the followed object, turned with the view so that what lies
/// ahead on screen lies up on the map, and turns the heading arrow in its middle by the body's heading against
/// the view (and the sound-direction marks with it). While the full-screen map is open the camera stays where
/// the match controller put it.
/// </summary>
public sealed class MiniMapCamera : Component
{
    /// <summary>Height the corner-map camera looks down from.</summary>
    public const float Height = 250f;

    /// <summary>Pitch of the camera looking straight down.</summary>
    public const float DownPitch = 90f;

    /// <summary>Added to the target's yaw to get its heading: a horse model faces another axis.</summary>
    public const float HeadingOffset = 0f, HorseHeadingOffset = -270f;

    public static MiniMapCamera? Instance => Instances.Get<MiniMapCamera>();

    /// <summary>The followed object.</summary>
    public Transform? target;

    /// <summary>The full-screen map is open (set by the match controllers).</summary>
    public bool isBigMap;

    /// <summary>The heading arrow in the middle of the corner map.</summary>
    public SceneObject? DirIcon;

    /// <summary>The followed object's character, if it has one.</summary>
    public CharacterControl? targetChar;

    /// <summary>The last computed turn of the heading arrow, clockwise on the corner map.</summary>
    public float y;

    /// <summary>The yaw of the view the corner map is turned to (the map's up is this heading in the world).</summary>
    public float viewYaw;

    /// <summary>The state dump's section for the map.</summary>
    public const string StateSection = "map";

    protected override void Awake()
    {
        Host.Instances.Set(this);
        Host.State.Register(StateSection, Snapshot);
    }

    protected override void OnDestroy()
    {
        Host.Instances.Clear(this);
        Host.State.Unregister(StateSection);
    }

    private MapSnapshot Snapshot()
    {
        var p = Transform.Position;
        var line = MapLine.Instance;
        var overlay = PlayerConvas.Instance;
        return new MapSnapshot(
            target?.SceneObject.Name,
            isBigMap,
            new[] { p.X, p.Y, p.Z },
            GetComponent<Camera>()?.OrthographicSize ?? 0f,
            y,
            overlay != null && overlay.SceneObject.ActiveInHierarchy,
            line == null ? null : new[] { line.startPos.X, line.startPos.Y, line.startPos.Z },
            line == null ? null : new[] { line.endPos.X, line.endPos.Y, line.endPos.Z },
            line?.Transform.LocalScale.X ?? 0f);
    }

    /// <summary>Follows <paramref name="newTarget"/> and remembers its character (none if it has none).</summary>
    public void SetTarget(Transform? newTarget)
    {
        target = newTarget;
        targetChar = newTarget?.SceneObject.GetComponent<CharacterControl>();
    }

    protected override void LateUpdate()
    {
        if (isBigMap || target == null) return;
        var offset = targetChar is { _ridingHorse: true } ? HorseHeadingOffset : HeadingOffset;
        var heading = target.EulerAngles.Y + offset;
        viewYaw = ViewYaw(Host.Rendering.Cameras, viewYaw, heading);
        y = MathEx.Wrap360(heading - viewYaw);
        var p = target.Position;
        Transform.SetPositionAndRotation(new Vector3(p.X, Height, p.Z), MathEx.Euler(DownPitch, viewYaw, 0f));
        if (DirIcon == null) return;
        SetArrowTurn(DirIcon, y);
        var marks = GamingUI.Instance?.SoundDir is { Length: > 0 } dirs && dirs[0] is { } first ? first.Transform.Parent : null;
        if (marks != null) SetArrowTurn(marks.SceneObject, y);
    }

    /// <summary>
    /// The heading of the player's view: the drawing camera on the screen (tagged main, the latest drawn) seen
    /// from above. Looking straight down keeps <paramref name="last"/>; with no such camera, the target's heading.
    /// </summary>
    public static float ViewYaw(IEnumerable<Camera> cameras, float last, float fallback)
    {
        Camera? view = null;
        foreach (var c in cameras)
            if (c.Target == null && c.IsActiveAndEnabled && c.Tag == Camera.MainCameraTag && (view == null || c.Depth >= view.Depth)) view = c;
        if (view == null) return fallback;
        var f = view.Transform.Forward;
        if (f.X * f.X + f.Z * f.Z < 1e-6f) return last;
        return MathF.Atan2(f.X, f.Z) * MathEx.Rad2Deg;
    }

    /// <summary>Where <paramref name="world"/> shows on the picture of a top-view camera, in fractions of it (y from the top).</summary>
    public static Vector2 PictureFraction(Camera camera, Vector3 world)
    {
        var local = Vector3.Transform(world - camera.Transform.Position, Quaternion.Inverse(camera.Transform.Rotation));
        var size = camera.OrthographicSize;
        var aspect = camera.Target is { } t && t.Height > 0 ? t.Width / (float)t.Height : 1f;
        return new Vector2(0.5f + local.X / (2f * size * aspect), 0.5f - local.Y / (2f * size));
    }

    /// <summary>
    /// Turns an interface element clockwise on screen by <paramref name="degrees"/>: its Euler roll is the
    /// counter-clockwise angle (0, 0, −degrees), its layout rotation the clockwise one.
    /// </summary>
    public static void SetArrowTurn(SceneObject element, float degrees)
    {
        element.Transform.LocalEulerAngles = new Vector3(0f, 0f, -degrees);
        if (element.GetComponent<UiRect>() is { } rect) rect.Rotation = degrees;
    }
}
