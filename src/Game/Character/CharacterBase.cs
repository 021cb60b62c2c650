using Islefall.Game.Hud;
using Islefall.Platform.Animation;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;

namespace Islefall.Game.Character;

/// <summary>
/// What every character shares with its network view: its devices, worn gear, aim point, identity and the
/// one-line setters of its animator bools.
/// </summary>
public partial class CharacterBase : Component
{
    /// <summary>The glider created when the player starts on a glider.</summary>
    public Template? gliderPre;

    /// <summary>Glider appearances by appearance number.</summary>
    public Material[] gliderMats = Array.Empty<Material>();

    /// <summary>The parachute attached to the character; destroyed on landing.</summary>
    public SceneObject? parachuteTemp;

    /// <summary>Parachute appearances by the profile's parachute number.</summary>
    public Material[] parachuteMats = Array.Empty<Material>();

    /// <summary>Worn helmet models: element i shows level i + 1.</summary>
    public SceneObject[] heartObj = Array.Empty<SceneObject>();

    /// <summary>Helmet pickups by level; element level − 1 goes into the death box.</summary>
    public Template[] heartPrefabs = Array.Empty<Template>();

    /// <summary>Worn armour models: element i shows level i + 1.</summary>
    public SceneObject[] armourObj = Array.Empty<SceneObject>();

    /// <summary>Armour pickups by level; element level − 1 goes into the death box.</summary>
    public Template[] armourPrefabs = Array.Empty<Template>();

    /// <summary>The point bots and cameras aim at on this character.</summary>
    public Transform? playerTarget;

    /// <summary>The character's network view, found on the first frame.</summary>
    public NetCharacterView? _netChar;

    /// <summary>Display name; every copy sets it from the "Init" call.</summary>
    public string? playerName;

    /// <summary>The character's animator, found on the first frame.</summary>
    public Animator? _animator;

    /// <summary>The motorbike being ridden (the vehicles' own component).</summary>
    public Component? curBikeControl;

    /// <summary>The car being entered or driven (the vehicles' own component).</summary>
    public Component? curCarControl;

    /// <summary>Hit points; 0 or less is dead.</summary>
    public float health = 100f;

    public void SetOnHorse(bool on) => SetAnimatorBool(CharacterParams.OnHorse, on);

    public void SetOnBike(bool on) => SetAnimatorBool(CharacterParams.OnBike, on);

    public void SetStop(bool on) => SetAnimatorBool(CharacterParams.Stop, on);

    public void SetJump(bool on) => SetAnimatorBool(CharacterParams.Jump, on);

    public void SetKickDoor(bool on) => SetAnimatorBool(CharacterParams.KickDoor, on);

    public void SetJumpOverObstcle(bool on) => SetAnimatorBool(CharacterParams.JumpOverObstcle, on);

    public void SetJumpUpHigh(bool on) => SetAnimatorBool(CharacterParams.JumpUpHigh, on);

    public void SetStopBack(bool on) => SetAnimatorBool(CharacterParams.StopBack, on);

    public void SetAiming(bool on) => SetAnimatorBool(CharacterParams.Aiming, on);

    /// <summary>Also drives the HUD aim mark's "run" and plays the body faster while running.</summary>
    public void SetRun(bool on)
    {
        SetAnimatorBool(CharacterParams.Run, on);
        var mark = GamingUI.Instance?.aim?.GetComponent<Animator>();
        mark?.SetBool(CharacterParams.AimMarkRun, on);
        if (_animator != null) _animator.Speed = on ? CharacterParams.RunPlaybackSpeed : 1f;
    }

    public void SetGetInCar(bool on) => SetAnimatorBool(CharacterParams.GetInCar, on);

    public void SetGetInLowCar(bool on) => SetAnimatorBool(CharacterParams.GetInLowCar, on);

    public void SetCrouch(bool on) => SetAnimatorBool(CharacterParams.Crouch, on);

    public void SetUsingRifle(bool on) => SetAnimatorBool(CharacterParams.UsingRifle, on);

    public void SetAtThewall(bool on) => SetAnimatorBool(CharacterParams.AtThewall, on);

    public void SetSlideToCover(bool on) => SetAnimatorBool(CharacterParams.SlideToCover, on);

    public void SetGlider(bool on) => SetAnimatorBool(CharacterParams.Glider, on);

    /// <summary>Runs the named parameterless operation of this component once after <paramref name="seconds"/>.</summary>
    public void DoInvoke(string action, float seconds) => Schedule(action, seconds);

    private void SetAnimatorBool(string name, bool value) => _animator?.SetBool(name, value);
}
