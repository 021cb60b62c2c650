using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Maps;

/// <summary>
/// On the map camera: keeps the corner map over the followed object and turns the heading arrow in its middle
/// (and the sound-direction marks with it). While the full-screen map is open the camera stays where the
/// match controller put it.
/// </summary>
public sealed class MiniMapCamera : Component
{
    /// <summary>Height the corner-map camera looks down from.</summary>
    public const float Height = 250f;

    /// <summary>
    /// Added to the target's yaw to get the arrow's turn: the map camera looks down with its top to the west,
    /// so a heading along +z shows a quarter turn clockwise. A horse model faces another axis.
    /// </summary>
    public const float HeadingOffset = 90f, HorseHeadingOffset = -180f;

    public static MiniMapCamera? Instance => Instances.Get<MiniMapCamera>();

    /// <summary>The followed object.</summary>
    public Transform? target;

    /// <summary>The full-screen map is open (set by the match controllers).</summary>
    public bool isBigMap;

    /// <summary>The heading arrow in the middle of the corner map.</summary>
    public SceneObject? DirIcon;

    /// <summary>The followed object's character, if it has one.</summary>
    public CharacterControl? targetChar;

    /// <summary>The last computed heading.</summary>
    public float y;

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
        y = target.EulerAngles.Y + offset;
        var p = target.Position;
        Transform.Position = new Vector3(p.X, Height, p.Z);
        if (DirIcon == null) return;
        SetArrowTurn(DirIcon, y);
        var marks = GamingUI.Instance?.SoundDir is { Length: > 0 } dirs && dirs[0] is { } first ? first.Transform.Parent : null;
        if (marks != null) SetArrowTurn(marks.SceneObject, y);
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
