using System.Collections;
using Islefall.Platform.Animation;
using Islefall.Platform.Audio;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;

namespace Islefall.Game.Vehicles;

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
        // A door's animator may sleep until its first kick (a town holds hundreds of doors).
        if (_animator == null || !_animator.Enabled) return;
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
        if (_animator != null) _animator.Enabled = true;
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
