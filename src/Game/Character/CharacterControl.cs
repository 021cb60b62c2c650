using Islefall.Game.Account;
using Islefall.Game.Fx.Cameras;
using Islefall.Game.Hud;
using Islefall.Game.Match;
using Islefall.Game.Weapons;
using Islefall.Platform.Animation;
using Islefall.Platform.Audio;
using Islefall.Platform.Physics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Character;

/// <summary>
/// The player character in both modes. Split by concern into partial files (state, locomotion, camera,
/// weapons, inventory, health, falling device, vehicles, results); later concerns fill the hooks declared here.
/// It writes itself into the match controller on its first frame.
/// </summary>
public partial class CharacterControl : CharacterBase, IAnimatorMoveHandler
{
    /// <summary>Whether this peer owns the character (always outside a room).</summary>
    public bool IsMine => _netChar == null || _netChar.IsMine;

    protected override void Start()
    {
        TakeComponents();
        ResetAnimator();
        if (IsMine)
        {
            playerName = Host.Settings.GetString(ProfileKeys.PlayerName, string.Empty);
            // In a room an unnamed player still needs a name the others can tell apart (kill reports, results).
            if (string.IsNullOrWhiteSpace(playerName) && Host.Instances.Get<Net.LinkManager>() is { InRoom: true } link)
                playerName = CharacterNames.UnnamedPrefix + link.LocalActor.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (_netChar != null) _netChar.NetInit(playerName);
        }
        SceneObject.Name = (IsMine ? CharacterNames.LocalPrefix : CharacterNames.RemotePrefix) + (_netChar?.viewID ?? viewID);
        RegisterWithMatch();
        FindHolsters();
        foreach (var w in WeaponList) w.weaponTransform?.SetActive(false);
        if (!IsMine) m_mainCam?.SceneObject.SetActive(false);
        if (StartsInTheAir())
        {
            PrepareFallingDevice();
            gravity = 0f;
            _animator?.SetBool(CharacterParams.Grounded, false);
        }
        if (IsMine) BindAutoMoveButton();
        RegisterOnline();
        RegisterDump();
    }

    /// <summary>Every copy takes the owner's display name.</summary>
    public void Init(string name) => playerName = name;

    private void TakeComponents()
    {
        m_AudioSource = GetComponent<AudioSource>();
        if (m_AudioSource != null) m_AudioSource.Volume = Host.Settings.GetFloat(ProfileKeys.Volume, ProfileKeys.DefaultVolume);
        _animator = GetComponent<Animator>();
        _charCtrl = GetComponent<CharacterMover>();
        // The near-miss marks go round the player's own character.
        if (IsMine && SceneObject.CompareTag(GameTags.Player))
            RandomFakeImpact ??= GetComponent<Weapons.RandomFakeImpact>() ?? SceneObject.AddComponent<Weapons.RandomFakeImpact>();
        _netChar = GetComponent<NetCharacterView>();
        m_mainCam = GetComponentInChildren<Camera>(includeInactive: true);
        _camControl = m_mainCam?.GetComponent<MouseOrbitImproved>();
        rigidBodies = SceneObject.GetComponentsInChildren<RigidBody>(includeInactive: true).ToArray();
        TakeHandPlacement();
    }

    private void ResetAnimator()
    {
        if (_animator != null)
        {
            _animator.ApplyRootMotion = false;
            _animator.SetInteger(CharacterParams.WeaponType, -1);
        }
        reloading = false;
        if (_camControl?.PlayerCamTarget is { } target) templookAtPos = target.Position;
    }

    private void RegisterWithMatch()
    {
        var offline = OfflineMatchController.Instance;
        if (offline != null) offline.playingCharacter = this;
        RegisterWithOnlineMatch();
    }

    /// <summary>The last descendant of each holster name wins.</summary>
    private void FindHolsters()
    {
        foreach (var t in Transform.Descendants())
        {
            switch (t.SceneObject.Name)
            {
                case CharacterNames.ShotGun: ShotGun = t.SceneObject; break;
                case CharacterNames.AxeHolster: axeHolster = t; break;
                case CharacterNames.LeftHolster: leftHolster = t; break;
                case CharacterNames.RightHolster: rightHolster = t; break;
                case CharacterNames.HandGunHolster: handGunHolster = t; break;
            }
        }
    }

    /// <summary>The main phase of a match starts in the plane, so the character falls with a device.</summary>
    private bool StartsInTheAir()
    {
        var offline = OfflineMatchController.Instance;
        if (offline != null) return !offline.isWait;
        var online = false;
        ReadOnlineMainPhase(ref online);
        return online;
    }

    private void BindAutoMoveButton()
    {
        var button = GamingUI.Instance?.AutoMove?.GetComponent<UiButton>();
        if (button != null) button.Clicked += AutoMoveBtn;
    }

    protected override void OnDestroy()
    {
        var button = GamingUI.Instance?.AutoMove?.GetComponent<UiButton>();
        if (button != null) button.Clicked -= AutoMoveBtn;
        UnregisterDump();
        UnregisterOnline();
    }

    /// <summary>
    /// The per-frame work of the owning peer, after every other update of the frame. A melee hit on a
    /// character or vehicle ends the frame's work early; a dead character keeps only the closing steps.
    /// </summary>
    protected override void LateUpdate()
    {
        RemoveLeftPlayers();
        if (!IsMine)
        {
            lookIKweight = 0f;
            return;
        }
        if (alive && !AliveSteps()) return;
        AimButton();
        PoisonTick();
        UpdateDriveButton();
        AimOffsetChange();
        UpdateShaking();
    }

    /// <summary>The steps of a living character; false when the frame ends early.</summary>
    private bool AliveSteps()
    {
        GroundStep();
        CleanPickList();
        ReadAxes();
        JumpAndCrouch();
        LookAroundAndRotate();
        UpdateAimHeight();
        FireStep();
        var meleeHit = false;
        MeleeStep(ref meleeHit);
        if (meleeHit) return false;
        ReloadStep();
        GravityAndMove();
        ProbeAhead();
        LeaveVehicleStep();
        CoverStep();
        WeaponSlotButtons();
        MedicalStep();
        UpdateRifleAiming();
        PickButton();
        SeaLevelStep();
        return true;
    }

    private void UpdateDriveButton()
    {
        var hud = GamingUI.Instance;
        if (hud == null) return;
        if (cheakCar) hud.SetDriveButtonOn();
        else if (!_ridingHorse) hud.SetDriveButtonOff();
    }

    private void UpdateShaking()
    {
        var mark = GamingUI.Instance?.aim?.GetComponent<Animator>();
        if (mark != null && mark.IsActiveAndEnabled) mark.SetBool(CharacterParams.AimMarkShoot, shooting);
        _animator?.SetBool(CharacterParams.Shaking, shooting);
    }

    // ---- steps filled by the concerns that come later, each in its own file ----

    /// <summary>Online: the master client removes the characters of players who left.</summary>
    partial void RemoveLeftPlayers();

    /// <summary>Online: the online controller learns of this character.</summary>
    partial void RegisterWithOnlineMatch();

    /// <summary>Online: whether the owning peer starts this character in the main phase.</summary>
    partial void ReadOnlineMainPhase(ref bool mainPhase);

    /// <summary>Online: view id and the controller's map from view id to character.</summary>
    partial void RegisterOnline();

    /// <summary>Online: leaves the controller's lists.</summary>
    partial void UnregisterOnline();

    /// <summary>Finds the hand IK component.</summary>
    partial void TakeHandPlacement();

    /// <summary>Parachute or glider for the fall from the plane.</summary>
    partial void PrepareFallingDevice();

    /// <summary>Drops destroyed entries from the pick list.</summary>
    partial void CleanPickList();

    /// <summary>Raised rifle: firing, the fire-rate clock, automatic reload, the empty click.</summary>
    partial void FireStep();

    /// <summary>Melee with bare hands and with the melee weapon; sets <paramref name="hit"/> on a hit that ends the frame.</summary>
    partial void MeleeStep(ref bool hit);

    partial void ReloadStep();

    /// <summary>Leaving a car, a horse or a motorbike with the action button.</summary>
    partial void LeaveVehicleStep();

    partial void WeaponSlotButtons();

    partial void MedicalStep();

    /// <summary>The raised rifle from the weapon state.</summary>
    partial void UpdateRifleAiming();

    partial void PickButton();

    /// <summary>Drowning below the sea level.</summary>
    partial void SeaLevelStep();

    /// <summary>Scope in and out, also while dead.</summary>
    partial void AimButton();

    partial void PoisonTick();

    /// <summary>Mounting probes for horse, car door, motorbike, door kick and glider, by the tag the ray hit.</summary>
    partial void ProbeMount(RaycastHit hit);

    /// <summary>The parachute's end and the online match start at the first ground contact.</summary>
    partial void FirstContactDevices();
}
