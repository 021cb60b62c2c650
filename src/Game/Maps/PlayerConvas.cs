using System.Numerics;
using Islefall.Game.Character;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Maps;

/// <summary>The mark of the followed object on the full-screen map: lies flat over it and points along its heading.</summary>
public sealed class PlayerConvas : Component
{
    /// <summary>Pitch that lays the upright mark flat, facing the map camera.</summary>
    public const float LieFlatPitch = 90f;

    /// <summary>A horse model faces another axis.</summary>
    public const float HorseHeadingOffset = 90f;

    public static PlayerConvas? Instance => Instances.Get<PlayerConvas>();

    /// <summary>The followed object.</summary>
    public Transform? target;

    /// <summary>The followed object's character, if it has one.</summary>
    public CharacterControl? targetChar;

    /// <summary>The last computed heading.</summary>
    public float y;

    protected override void Awake() => Host.Instances.Set(this);

    protected override void OnDestroy() => Host.Instances.Clear(this);

    /// <summary>Follows <paramref name="newTarget"/> and remembers its character (none if it has none).</summary>
    public void SetTarget(Transform? newTarget)
    {
        target = newTarget;
        targetChar = newTarget?.SceneObject.GetComponent<CharacterControl>();
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        y = target.EulerAngles.Y;
        if (targetChar is { _ridingHorse: true }) y += HorseHeadingOffset;
        Transform.SetPositionAndRotation(target.Position, MathEx.Euler(LieFlatPitch, y, 0f));
    }
}
