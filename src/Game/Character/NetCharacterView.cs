using System.Numerics;
using Islefall.Game.Net;
using Islefall.Game.Services;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Character;

/// <summary>
/// The character's network view: whether this copy is the controlling one, and every change the other copies
/// must mirror as a call on the character's view, whose handler applies it to <see cref="CharacterControl"/> on
/// every copy. Outside a room (or without a view) each sender runs its handler here at once.
/// </summary>
public partial class NetCharacterView : Component
{
    /// <summary>Handler names, which are also the call names on the wire.</summary>
    public const string InitCall = nameof(Init), HideAllWeaponCall = nameof(HideAllWeapon), SwapRifleCall = nameof(SwapRifle), SwapAxeCall = nameof(SwapAxe);

    /// <summary>The room's view id of the character; 0 offline.</summary>
    public int viewID;

    public CharacterControl? _CharCon;

    public NetView? _netView;

    /// <summary>True when this peer is not in a room.</summary>
    public bool IsOffline => Host.Instances.Get<LinkManager>() is not { InRoom: true };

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

    protected override void Awake()
    {
        _CharCon = GetComponent<CharacterControl>();
        _netView = GetComponent<NetView>();
    }

    protected override void Start()
    {
        _CharCon ??= GetComponent<CharacterControl>();
        _netView ??= GetComponent<NetView>();
        if (_netView != null)
        {
            viewID = _netView.viewID;
            // The owner's pose and animation reach the other copies through the view's synchronised state.
            _netView.syncTransform = true;
            _netView.stateSource ??= new CharacterNetState(this);
        }
    }

    private NetView? View => _netView ??= GetComponent<NetView>();

    // ---- senders ----

    public void NetInit(string? name)
    {
        var text = name ?? string.Empty;
        if (View is { } v) RPCSender.CallRPC(v, nameof(Init), RpcTarget.AllBuffered, text);
        else Init(text);
    }

    public void NetUpdateHP(float value)
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(UpdateHP), RpcTarget.All, value);
        else UpdateHP(value);
    }

    public void NetUpdateArmour(float value)
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(UpdateArmour), RpcTarget.All, value);
        else UpdateArmour(value);
    }

    public void NetUpdateHeart(float value)
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(UpdateHeart), RpcTarget.All, value);
        else UpdateHeart(value);
    }

    public void NetHideAllWeapon()
    {
        if (View is { } v && !IsOffline) RPCSender.CallRPC(v, nameof(HideAllWeapon), RpcTarget.All);
        else Relay(nameof(HideAllWeapon));
    }

    public void NetSwapRifle(int slot)
    {
        if (View is { } v && !IsOffline) RPCSender.CallRPC(v, nameof(SwapRifle), RpcTarget.All, slot);
        else Relay(nameof(SwapRifle), slot);
    }

    public void NetSwapAxe()
    {
        if (View is { } v && !IsOffline) RPCSender.CallRPC(v, nameof(SwapAxe), RpcTarget.All);
        else Relay(nameof(SwapAxe));
    }

    public void NetSetHurtUI(Vector3 from)
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(SetHurtUI), RpcTarget.All, from);
        else SetHurtUI(from);
    }

    public void NetAddKillCount()
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(AddKillCount), RpcTarget.All);
        else AddKillCount();
    }

    public void NetBloodEffect()
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(BloodEffect), RpcTarget.All);
        else BloodEffect();
    }

    public void NetDestroyParachute()
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(DestroyParachute), RpcTarget.All);
        else DestroyParachute();
    }

    public void NetSetParachuteMatAndStatus(int index, bool shown)
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(SetParachuteMets), RpcTarget.All, index, shown);
        else SetParachuteMets(index, shown);
    }

    public void NetSetGliderMat(int index)
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(SetGliderMets), RpcTarget.All, index);
        else SetGliderMets(index);
    }

    public void NetSetFallingDevice(bool useGlider, string gliderName)
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(SetFallingDevice), RpcTarget.All, useGlider, gliderName);
        else SetFallingDevice(useGlider, gliderName);
    }

    public void NetOffGlider()
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(GetOffGlider), RpcTarget.All);
        else GetOffGlider();
    }

    public void NetUpdateCollider(bool enabled)
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(UpdateCollider), RpcTarget.All, enabled);
    }

    public void NetUpdateRigidbody(bool kinematic)
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(UpdateRigidbody), RpcTarget.All, kinematic);
    }

    public void NetUpdateForce(Vector3 force)
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(UpdateForce), RpcTarget.All, force);
    }

    public void NetSetWeaponActiveStatus(int slot, int listIndex, bool shown)
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(SetWeaponStatus), RpcTarget.All, slot, listIndex, shown);
    }

    /// <summary>The shooter's peer claims a hit on another peer's character; only the victim's owner applies it, after checks.</summary>
    public void NetClaimHit(int victimViewId, float damage, Vector3 from)
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(ClaimHit), RpcTarget.All, victimViewId, damage, from);
    }

    private bool _relaying;

    /// <summary>Offline the weapon calls go to the object by name, as every listener there expects; this view's own handlers stay out.</summary>
    private void Relay(string handler, params object?[] args)
    {
        _relaying = true;
        try
        {
            SceneObject.SendMessage(handler, args);
        }
        finally
        {
            _relaying = false;
        }
    }

    /// <summary>The room's answer for a character of another peer.</summary>
    private void ReadOnlineOwnership(ref bool mine)
    {
        if (IsOffline || View is not { viewID: not 0 } v) return;
        mine = v.IsMine && v.ownerActor != 0;
    }
}
