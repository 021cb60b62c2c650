using Islefall.Game.Net;

namespace Islefall.Game.Character;

/// <summary>The check of a call that names a character as its sender's: the character exists, and a remote sender owns it.</summary>
public static class SenderCharacters
{
    /// <summary>The character of <paramref name="characterViewId"/>, if the running call may speak for it; otherwise refused and counted.</summary>
    public static bool TryGet(LinkManager link, int characterViewId, string call, out CharacterControl character)
    {
        character = null!;
        var view = link.FindView(characterViewId);
        if (view?.GetComponent<CharacterControl>() is not { } c)
        {
            link.Refuse(DropReasons.BadTarget, $"{call} for unknown character view {characterViewId}");
            return false;
        }
        if (link.InRemoteCall && view.ownerActor != link.CurrentSender)
        {
            link.Refuse(DropReasons.NotOwner, $"{call} for the character of actor {view.ownerActor}");
            return false;
        }
        character = c;
        return true;
    }
}
