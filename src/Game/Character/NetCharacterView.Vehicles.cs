/*
 * Mirrors mounting and leaving cars, bikes and horses on each copy of the character. A sender
 * issues a call named after its handler on the character's view, or runs the handler directly when
 * there is no view. The handler checks the caller with FromOwner, then passes the work to
 * CharacterControl.
 */
using Islefall.Game.Net;
using Islefall.Game.Services;

namespace Islefall.Game.Character;

public partial class NetCharacterView
{
    /// <summary>Handler names of mounting, which are also the call names on the wire.</summary>
    public const string SetCurrCarCall = nameof(SetCurrCar), GetOffCarCall = nameof(GetOffCar), GetOnBikeCall = nameof(GetOnBike),
        GetOffBikeCall = nameof(GetOffBike), GetOnHorseCall = nameof(GetOnHorse), GetOffHorseCall = nameof(GetOffHorse);

    /// <summary>
    /// Looked up again while the cached field is null, so a handler that runs before Awake still
    /// finds the control.
    /// </summary>
    private CharacterControl? Character => _CharCon ??= GetComponent<CharacterControl>();

    /// <summary>Every copy takes the car of that name.</summary>
    public void NetSetCurrCar(string name)
    {
        // The handler is found by name, so the compiler does not check this argument against its
        // parameter; change both together.
        if (View is { } v) RPCSender.CallRPC(v, nameof(SetCurrCar), RpcTarget.All, name);
        else SetCurrCar(name);
    }

    public void NetGetOffCar()
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(GetOffCar), RpcTarget.All);
        else GetOffCar();
    }

    /// <summary>
    /// The wire name is GetOnBike, not this sender's name.
    /// </summary>
    public void NetSetCurrBike(string name)
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(GetOnBike), RpcTarget.All, name);
        else GetOnBike(name);
    }

    public void NetGetOffBike()
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(GetOffBike), RpcTarget.All);
        else GetOffBike();
    }

    public void NetSetCurrHorse(string name)
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(GetOnHorse), RpcTarget.All, name);
        else GetOnHorse(name);
    }

    public void NetGetOffHorse()
    {
        if (View is { } v) RPCSender.CallRPC(v, nameof(GetOffHorse), RpcTarget.All);
        else GetOffHorse();
    }

    /// <summary>
    /// FromOwner lets local calls through, which the sender's direct path relies on.
    /// </summary>
    [RPC]
    public void SetCurrCar(string name) { if (FromOwner(nameof(SetCurrCar))) Character?.InCarAction(name); }

    [RPC]
    public void GetOffCar() { if (FromOwner(nameof(GetOffCar))) Character?.OffCarAction(); }

    [RPC]
    public void GetOnBike(string name) { if (FromOwner(nameof(GetOnBike))) Character?.OnBikeAction(name); }

    [RPC]
    public void GetOffBike() { if (FromOwner(nameof(GetOffBike))) Character?.OffBikeAction(); }

    [RPC]
    public void GetOnHorse(string name) { if (FromOwner(nameof(GetOnHorse))) Character?.OnHorseAction(name); }

    /// <summary>
    /// Without a CharacterControl an accepted call does nothing.
    /// </summary>
    [RPC]
    public void GetOffHorse() { if (FromOwner(nameof(GetOffHorse))) Character?.OffHorseAction(); }
}
