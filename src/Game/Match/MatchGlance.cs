using Islefall.Game.Character;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Match;

/// <summary>
/// The running match as the autopilot and the HUD read it, whichever controller runs it: its phase flags and the
/// local player's character. Offline wins when both exist (they never do in one scene).
/// </summary>
public readonly record struct MatchGlance(bool Online, bool IsWait, bool IsLeave, bool IsBegin, bool CanLeave, CharacterControl? Player)
{
    /// <summary>The current game's match, or null outside a match scene.</summary>
    public static MatchGlance? Current
    {
        get
        {
            if (OfflineMatchController.Instance is { } off)
                return new MatchGlance(false, off.isWait, off.isLeave, off.isBegin, off.canLeave, Alive(off.playingCharacter));
            if (OnlineMatchController.Instance is { } on)
                return new MatchGlance(true, on.isWait, on.isLeave, on.isBegin, on.canLeave, Alive(on.playingCharacter));
            return null;
        }
    }

    /// <summary>The local player's character of the running match, if it exists.</summary>
    public static CharacterControl? PlayingCharacter => Current?.Player;

    private static CharacterControl? Alive(CharacterControl? c) => c != null && SceneObject.Exists(c) ? c : null;
}
