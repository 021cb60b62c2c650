using Islefall.Game.Account;
using Islefall.Platform.Core;

namespace Islefall.Game.Vehicles;

/// <summary>The shared volume of one-shot effects: the profile's volume, full when the profile has none.</summary>
public static class VehicleSoundVolume
{
    public static float Effects(GameHost host) => host.Settings.GetFloat(ProfileKeys.Volume, 1f);
}
