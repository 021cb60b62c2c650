using Islefall.Game.Account;
using Islefall.Game.Descent;
using Islefall.Game.Maps;
using Islefall.Game.Vehicles;
using Islefall.Platform.Input;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Character;

public partial class CharacterControl
{
    /// <summary>Handler names of the glider's calls, which are also the call names on the wire.</summary>
    public const string GetOffGliderCall = nameof(GetOffGlider), SetGliderMetsCall = "SetGliderMets", SetFallingDeviceCall = "SetFallingDevice";

    /// <summary>The animator trigger that ends whatever the body was doing, for boarding.</summary>
    public const string StopAllTrigger = Vehicles.VehicleNames.StopAll;

    /// <summary>
    /// The profile asked for a glider: a copy of <see cref="CharacterBase.gliderPre"/> is boarded with the hands on
    /// its bar. Without a glider template, or with a broken one, the character keeps its parachute.
    /// </summary>
    partial void StartOnGlider(ref bool onGlider)
    {
        if (headCollider != null) headCollider.Enabled = false;
        if (gliderPre == null) return;
        currGlide = Host.Instantiate(gliderPre, Transform.Position, Transform.Rotation);
        var flight = currGlide.GetComponent<FlightScript>();
        if (flight == null || flight.gliderBroken) return;
        MountGlider(flight, handIk: true);
        onGlider = true;
    }

    /// <summary>Every copy puts the character on the named glider, or under its parachute.</summary>
    public void SetFallingDevice(bool useGlider, string gliderName)
    {
        if (!useGlider)
        {
            if (IsMine) NetSetParachuteMatAndStatus(Host.Settings.GetInt(ProfileKeys.Parachute, 0), true);
            return;
        }
        if (headCollider != null) headCollider.Enabled = false;
        if (currGlide == null)
        {
            var registry = TransportationManager.Instance;
            currGlide = registry == null ? null : TransportationManager.FindByName(registry.gliderList, gliderName);
        }
        var flight = currGlide?.GetComponent<FlightScript>();
        if (flight == null || flight.gliderBroken) return;
        MountGlider(flight, handIk: true);
    }

    /// <summary>
    /// The forward probe found a glider standing on the ground: "Action" boards it (no hand placement, nothing
    /// sent to the other copies). The probe's owner calls this for a hit tagged "glider".
    /// </summary>
    public void ProbeGlider(RaycastHit hit)
    {
        if (!hit.SceneObject.CompareTag(GameTags.Glider)) return;
        currGlide = hit.SceneObject;
        var flight = currGlide.GetComponent<FlightScript>();
        if (!Input.Pressed(InputButtons.Action) || flight == null || flight.gliderBroken) return;
        MountGlider(flight, handIk: false);
    }

    /// <summary>Boards <paramref name="flight"/>: control goes to the glider and the character sits on its seat.</summary>
    private void MountGlider(FlightScript flight, bool handIk)
    {
        _animator?.SetTrigger(StopAllTrigger);
        if (IsMine) flight.OnGetPlayer(SceneObject);
        if (_camControl != null) _camControl._gliderCon = flight;
        TurnOffCollider();
        var seat = flight.Transform.Find(FlightScript.SitPointName) ?? flight.Transform;
        Transform.SetParent(seat);
        Transform.Position = seat.Position;
        Transform.Rotation = seat.Rotation;
        if (handIk) PlaceHands(flight.leftHandPos, flight.rightHandPos, true);
        _glider = true;
        gliding = true;
    }

    /// <summary>Every copy leaves its glider and falls free until it touches the ground.</summary>
    public void GetOffGlider()
    {
        if (_glider)
        {
            _glider = false;
            SetGlider(false);
        }
        if (headCollider != null) headCollider.Enabled = true;
        gliding = false;
        if (IsMine && currGlide != null) currGlide.GetComponent<FlightScript>()?.OnGetPlayer(null);
        currGlide = null;
        if (_camControl != null) _camControl._gliderCon = null;
        Transform.SetParent(null);
        // The seat leans with the glider: stand upright on its heading, or the orbited shoulder point stays
        // tilted off the view's centre until the first step turns the body.
        Transform.Rotation = MathEx.Euler(0f, MathEx.ToEuler(Transform.Rotation).Y, 0f);
        if (_charCtrl != null) _charCtrl.Enabled = true;
        PlaceHands(null, null, false);
        canRotate = true;
        SetRifleLayer(1f);
    }

    /// <summary>Every copy leaves its glider.</summary>
    public void NetOffGlider()
    {
        if (_netChar != null) _netChar.NetOffGlider();
        else GetOffGlider();
    }

    /// <summary>Every copy dresses the glider it sits on in the look of <paramref name="index"/>.</summary>
    public void NetSetGliderMat(int index)
    {
        if (_netChar != null) _netChar.NetSetGliderMat(index);
        else SetGliderMets(index);
    }

    /// <summary>The glider carrying the character (its topmost parent) shows appearance <paramref name="index"/> on its second child.</summary>
    public void SetGliderMets(int index)
    {
        var root = Transform.Root;
        if (root == Transform || root.ChildCount < 2 || index < 0 || index >= gliderMats.Length) return;
        var renderer = root.GetChild(1).SceneObject.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Material = gliderMats[index];
    }

    /// <summary>The minimap's marker takes its on-foot shape.</summary>
    public void ShowLandedMapMarker()
    {
        var marker = WuXiaoControl.Instance;
        if (marker != null) marker.Transform.LocalScale = WuXiaoControl.LandedScale;
    }

    /// <summary>The hands reach the bar, or let go.</summary>
    private void PlaceHands(Transform? left, Transform? right, bool on)
    {
        var hands = Hands;
        if (hands == null) return;
        hands.LeftHandPos = left;
        hands.RightHandPos = right;
        hands.handIk = on;
    }
}
