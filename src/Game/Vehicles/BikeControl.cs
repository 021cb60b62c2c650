using System.Collections;
using System.Globalization;
using Islefall.Game.Account;
using Islefall.Game.Character;
using Islefall.Platform.Animation;
using Islefall.Platform.Audio;
using Islefall.Platform.Input;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Vehicles;

/// <summary>
/// The motorbike: the local rider steers it, it runs bots over, and its explosion kills the rider whatever
/// the armour. Shooters hit it through colliders tagged "bike".
/// </summary>
public sealed class BikeControl : TransportationBase
{
    /// <summary>Damage the rider of an exploding bike takes: more than any armour holds.</summary>
    public const float RiderExplosionDamage = 9999999f;

    public AudioClip? bikeEngineStart, bikeEngineLoop;

    /// <summary>Targets of the rider's hands.</summary>
    public Transform? LeftHandPos, RighthandPos;

    public Animator? curAni;

    protected override void Start()
    {
        var audio = GetComponent<AudioSource>();
        if (audio != null) audio.Volume = Host.Settings.GetFloat(ProfileKeys.Volume, 0f);
        TransportationStart();
        curAni = GetComponent<Animator>();
        var registry = TransportationManager.Instance;
        if (registry != null)
        {
            SceneObject.Name = VehicleNames.BikePrefix + ViewId.ToString(CultureInfo.InvariantCulture);
            TransportationManager.AddOnce(registry.bikeList, SceneObject);
        }
        ParkAfterSettling();
    }

    protected override void OnDestroy() => TransportationManager.Instance?.bikeList.Remove(SceneObject);

    protected override void Update()
    {
        // A remote rider's copy moves by the room's object sync, not by this step.
        if (!drived || !LocalDriver) return;
        TransportationUpdate(Host.Input.Axis(InputAxes.Vertical));
        curAni?.SetFloat(VehicleNames.Speed, tempSpeed);
    }

    protected override void FixedUpdate() => TransportationPhysicsStep();

    public void GetOnBike(CharacterControl player)
    {
        GetOnTransportation(player);
        curAni?.SetBool(VehicleNames.Move, true);
    }

    public void GetOffBike()
    {
        GetOffTransportation();
        m_Audio?.Stop();
        curAni?.SetBool(VehicleNames.Move, false);
    }

    /// <summary>Begins the engine sound.</summary>
    public void PlaySound() => StartRoutine(PlayEngineSound());

    /// <summary>The start clip once, then the running loop.</summary>
    public IEnumerator PlayEngineSound()
    {
        if (m_Audio == null) yield break;
        if (bikeEngineStart != null)
        {
            m_Audio.PlayOneShot(bikeEngineStart, VehicleSoundVolume.Effects(Host));
            yield return Wait.Seconds(bikeEngineStart.Length);
        }
        if (bikeEngineLoop == null) yield break;
        m_Audio.Clip = bikeEngineLoop;
        m_Audio.Loop = true;
        m_Audio.Play();
    }

    public override void TakeDamage(float Damage)
    {
        if (!ApplyDamage(Damage)) return;
        if (m_Player is { IsMine: true } rider) rider.TakeDamage(RiderExplosionDamage, VehicleNames.OtherSource);
        NetExplosion();
    }
}
