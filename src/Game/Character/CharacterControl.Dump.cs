/*
 * Offers the local character's pose, movement and camera values to the host's state dump by
 * registering a callback that builds a new snapshot on each call, until the section is
 * unregistered.
 */
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Character;

public partial class CharacterControl
{
    /// <summary>The state dump's section for the local character.</summary>
    public const string StateSection = "character";

    /// <summary>
    /// Remembers that this instance registered; the section name is the same for every character,
    /// so another copy must not unregister it.
    /// </summary>
    private bool _dumped;

    /// <summary>Only the peer's own character is shown.</summary>
    private void RegisterDump()
    {
        if (!IsMine) return;
        Host.State.Register(StateSection, Snapshot);
        _dumped = true;
    }

    private void UnregisterDump()
    {
        if (_dumped) Host.State.Unregister(StateSection);
        _dumped = false;
    }

    /// <summary>
    /// Null once the character is destroyed, before its transform is read; without an animator or
    /// camera control their values read 0 or false.
    /// </summary>
    private CharacterSnapshot? Snapshot()
    {
        if (IsDestroyed) return null;
        var p = Transform.Position;
        return new CharacterSnapshot(
            SceneObject.Name,
            new[] { p.X, p.Y, p.Z },
            MathEx.ToEuler(Transform.Rotation).Y,
            isGroundedTemp,
            _animator?.ApplyRootMotion ?? false,
            _crouch,
            atWall,
            isAutoMove,
            health,
            gravity,
            _animator?.GetFloat(CharacterParams.Speed) ?? 0f,
            _animator?.GetFloat(CharacterParams.Strafe) ?? 0f,
            _animator?.GetFloat(CharacterParams.AimHeight) ?? 0f,
            _camControl?.x ?? 0f,
            _camControl?.y ?? 0f,
            _camControl?.distance ?? 0f);
    }
}
