namespace Islefall.Game.Character;

public partial class NetCharacterView
{
    /// <summary>Handler names of mounting, which are also the call names on the wire.</summary>
    public const string SetCurrCarCall = "SetCurrCar", GetOffCarCall = "GetOffCar", GetOnBikeCall = "GetOnBike",
        GetOffBikeCall = "GetOffBike", GetOnHorseCall = "GetOnHorse", GetOffHorseCall = "GetOffHorse";

    private CharacterControl? Character => GetComponent<CharacterControl>();

    /// <summary>Every copy takes the car of that name.</summary>
    public void NetSetCurrCar(string name) => Run(SetCurrCarCall, name);

    public void NetGetOffCar() => Run(GetOffCarCall);

    public void NetSetCurrBike(string name) => Run(GetOnBikeCall, name);

    public void NetGetOffBike() => Run(GetOffBikeCall);

    public void NetSetCurrHorse(string name) => Run(GetOnHorseCall, name);

    public void NetGetOffHorse() => Run(GetOffHorseCall);

    public void SetCurrCar(string name) => Character?.InCarAction(name);

    public void GetOffCar() => Character?.OffCarAction();

    public void GetOnBike(string name) => Character?.OnBikeAction(name);

    public void GetOffBike() => Character?.OffBikeAction();

    public void GetOnHorse(string name) => Character?.OnHorseAction(name);

    public void GetOffHorse() => Character?.OffHorseAction();
}
