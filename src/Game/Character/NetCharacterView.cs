using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Character;

/// <summary>
/// The character's network view. Outside a room the character is this peer's own and every sender runs its
/// handler on the character at once, by name; the room side joins with online play.
/// </summary>
public partial class NetCharacterView : Component
{
    /// <summary>Handler names, which are also the call names on the wire.</summary>
    public const string InitCall = "Init", HideAllWeaponCall = nameof(CharacterControl.HideAllWeapon), SwapRifleCall = "SwapRifle", SwapAxeCall = "SwapAxe";

    /// <summary>The room's view id of the character; 0 offline.</summary>
    public int viewID;

    /// <summary>Whether this peer owns the character: always outside a room.</summary>
    public bool IsMine
    {
        get
        {
            var mine = true;
            ReadOnlineOwnership(ref mine);
            return mine;
        }
    }

    /// <summary>Every copy takes the owner's display name.</summary>
    public void NetInit(string? name) => Run(InitCall, name ?? string.Empty);

    /// <summary>Every copy holsters all weapons.</summary>
    public void NetHideAllWeapon() => Run(HideAllWeaponCall);

    /// <summary>Every copy draws the firearm of <paramref name="slot"/>.</summary>
    public void NetSwapRifle(int slot) => Run(SwapRifleCall, slot);

    /// <summary>Every copy draws the melee weapon.</summary>
    public void NetSwapAxe() => Run(SwapAxeCall);

    private void Run(string handler, params object?[] args) => SceneObject.SendMessage(handler, args);

    /// <summary>The room's answer for a character of another peer (online play's own file).</summary>
    [OnlineHook]
    partial void ReadOnlineOwnership(ref bool mine);
}
