using System.Collections;
using Islefall.Platform;

namespace Islefall.Game;

/// <summary>A door that a character kicks in, forward or backward; its animator follows the three flags.</summary>
public sealed class DoorController : Component
{
    public Animator? _animator;
    public bool breakDoorForward, breakDoorBackward;

    /// <summary>True until the door is kicked in.</summary>
    public bool closedDoor = true;

    public AudioClip? doorBreak;

    protected override void Start()
    {
        _animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        closedDoor = true;
    }

    protected override void FixedUpdate()
    {
        if (_animator == null) return;
        _animator.SetBool(VehicleNames.BreakDoorForward, breakDoorForward);
        _animator.SetBool(VehicleNames.BreakDoorBackward, breakDoorBackward);
        _animator.SetBool(VehicleNames.ClosedDoor, closedDoor);
    }

    /// <summary>Kicks the door in away from the side the kick came from: 1 the front, 2 the back.</summary>
    public void Kick(int side)
    {
        if (side == 1) breakDoorForward = true;
        else breakDoorBackward = true;
        closedDoor = false;
    }

    /// <summary>The break sound once, unless it is already playing.</summary>
    public void DoorSound()
    {
        var source = GetComponent<AudioSource>();
        if (source == null || source.IsPlaying || doorBreak == null) return;
        StartRoutine(PlayBreak(source));
    }

    private IEnumerator PlayBreak(AudioSource source)
    {
        source.Clip = doorBreak;
        source.Play();
        yield return Wait.Seconds(doorBreak!.Length);
        source.Stop();
    }
}

/// <summary>A pane of glass that shatters: the whole pane goes, the broken one stays for ten seconds.</summary>
public sealed class glassBreaker : Component
{
    /// <summary>Seconds the shattered pane stays.</summary>
    public const float LingerTime = 10f;

    /// <summary>How far the break sound's source is spatial.</summary>
    public const float BreakSpatialBlend = 0.9f;

    public Template? brokenGlass;
    public AudioClip[] breakSounds = Array.Empty<AudioClip>();

    public void BreakerGlass()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = false;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        if (brokenGlass != null)
        {
            var broken = Host.Instantiate(brokenGlass, Transform.Position, Transform.Rotation);
            broken.Transform.LocalScale = Transform.LocalScale;
            broken.Transform.SetParent(Transform);
        }
        var source = SceneObject.AddComponent<AudioSource>();
        source.SpatialBlend = BreakSpatialBlend;
        if (breakSounds.Length > 0) source.PlayOneShot(breakSounds[Host.Random.Range(0, breakSounds.Length - 1)]);
        SceneObject.Destroy(SceneObject, LingerTime);
    }
}

/// <summary>A fuel can; empty once poured into a car.</summary>
public sealed class Jerrycan : Component
{
    public bool hasGas = true;
}
