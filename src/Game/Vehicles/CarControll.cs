using System.Collections;
using Islefall.Game.Account;
using Islefall.Game.Character;
using Islefall.Platform.Animation;
using Islefall.Platform.Audio;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Vehicles;

/// <summary>
/// The car: drives only once its driver is seated and the door is shut; the engine starts then and its
/// running loop rises in pitch with speed. Shooters hit it through colliders tagged "carDoor".
/// </summary>
public sealed class CarControll : TransportationBase
{
    /// <summary>Engine pitch per unit of <see cref="TransportationBase.realSpeed"/>, and its floor.</summary>
    public const float PitchPerSpeed = 0.02f, MinPitch = 0.2f;

    public AudioClip? carEngineStart, carEngineStop, carAcceleHigh, carOpenDoor, carCloseDoor;
    public Animator? carAnim;

    /// <summary>The driver is seated and the door is shut; the car drives only while this is set.</summary>
    public bool getInCarComplete;

    /// <summary>A low car: its driver climbs down into the seat with the low entry.</summary>
    public bool lowCar;

    protected override void Start()
    {
        var audio = GetComponent<AudioSource>();
        if (audio != null) audio.Volume = Host.Settings.GetFloat(ProfileKeys.Volume, 0f);
        TransportationStart();
        carAnim = GetComponent<Animator>();
        var registry = TransportationManager.Instance;
        if (registry != null)
        {
            SceneObject.Name = VehicleNames.CarPrefix + ViewId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            TransportationManager.AddOnce(registry.carList, SceneObject);
        }
        ParkAfterSettling();
    }

    protected override void OnDestroy() => TransportationManager.Instance?.carList.Remove(SceneObject);

    protected override void Update()
    {
        // Only the driver's own peer drives; the other copies follow its pose.
        if (!getInCarComplete || !LocalDriver) return;
        TransportationUpdate(Host.Input.Axis(InputAxes.Vertical));
        if (m_Audio != null && m_Audio.IsPlaying && m_Audio.Clip == carAcceleHigh && carAcceleHigh != null)
            m_Audio.Pitch = EnginePitch(realSpeed);
    }

    protected override void FixedUpdate()
    {
        if (getInCarComplete && LocalDriver) TransportationPhysicsStep();
    }

    /// <summary>The running loop's pitch at a drive value: 0.02 per unit, never below 0.2.</summary>
    public static float EnginePitch(float speed) => MathF.Max(speed * PitchPerSpeed, MinPitch);

    /// <summary>The character climbs in: the car takes the driver and its moving parts start.</summary>
    public void GetInCar(CharacterControl player)
    {
        GetOnTransportation(player);
        carAnim?.SetBool(VehicleNames.Move, true);
    }

    /// <summary>
    /// Opens or shuts the door on every copy. Shutting it with a driver aboard who is not yet driving completes
    /// the entry and starts the engine, once.
    /// </summary>
    public void SetDoorStatus(bool IsOpen)
    {
        carAnim?.SetBool(VehicleNames.Open, IsOpen);
        m_netView?.NetCarDoorStatus(IsOpen);
        if (IsOpen || !drived || getInCarComplete) return;
        getInCarComplete = true;
        StartRoutine(EngineStart());
    }

    /// <summary>The driver leaves: the car parks, the engine stops.</summary>
    public void GetOffCar()
    {
        GetOffTransportation();
        PlayEngineStopSound();
        getInCarComplete = false;
        carAnim?.SetBool(VehicleNames.Move, false);
    }

    /// <summary>The start clip once, then the running loop from pitch 0.2.</summary>
    public IEnumerator EngineStart()
    {
        if (m_Audio == null) yield break;
        if (carEngineStart != null)
        {
            m_Audio.PlayOneShot(carEngineStart, VehicleSoundVolume.Effects(Host));
            yield return Wait.Seconds(carEngineStart.Length);
        }
        if (!getInCarComplete) yield break;
        m_Audio.Clip = carAcceleHigh;
        m_Audio.Loop = true;
        m_Audio.Pitch = MinPitch;
        if (carAcceleHigh != null) m_Audio.Play();
    }

    public void PlayEngineStopSound()
    {
        if (m_Audio == null) return;
        m_Audio.Stop();
        m_Audio.Pitch = 1f;
        if (carEngineStop != null) m_Audio.PlayOneShot(carEngineStop, VehicleSoundVolume.Effects(Host));
    }

    public override void TakeDamage(float Damage)
    {
        if (ApplyDamage(Damage)) NetExplosion();
    }
}
