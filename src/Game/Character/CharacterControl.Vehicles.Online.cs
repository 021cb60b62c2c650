using Islefall.Game.Vehicles;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Character;

/// <summary>
/// Getting on in a room: the character first claims the seat from the master (see <see cref="NetMountView"/>);
/// only the holder's mount call is taken by the copies. Offline the claim is granted at once, so the mount call
/// follows in the same frame as before.
/// </summary>
public partial class CharacterControl
{
    /// <summary>Asks for the seat of <paramref name="vehicle"/>; one claim at a time.</summary>
    private void ClaimMount(SceneObject vehicle)
    {
        var mount = vehicle.GetComponent<NetMountView>();
        if (mount == null)
        {
            Mount(vehicle);
            return;
        }
        if (mount.Claimant == this) return;
        mount.Claim(this);
    }

    /// <summary>The master gave this character the seat (offline: at once): every copy is told to mount.</summary>
    public void SeatGranted(NetMountView mount) => Mount(mount.SceneObject);

    /// <summary>The seat went to someone else: the character stays on foot and forgets the vehicle it aimed at.</summary>
    public void SeatRefused(NetMountView mount)
    {
        var o = mount.SceneObject;
        if (currCar == o && !driving && !_getInCar && !_getInLowCar)
        {
            currCar = null;
            curCarControl = null;
        }
        if (currBike == o && !_getOnBike)
        {
            currBike = null;
            curBikeControl = null;
        }
    }

    private void Mount(SceneObject vehicle)
    {
        if (vehicle.GetComponent<CarControll>() != null) NetSetCurrCar(vehicle.Name);
        else if (vehicle.GetComponent<BikeControl>() != null) NetSetCurrBike(vehicle.Name);
        else if (vehicle.GetComponent<HorseControl>() != null) NetSetCurrHorse(vehicle.Name);
    }

    /// <summary>Whether this copy lets the character take the seat: in a room only its holder may.</summary>
    private bool MaySit(SceneObject vehicle) => vehicle.GetComponent<NetMountView>()?.SeatAllows(this) ?? true;
}
