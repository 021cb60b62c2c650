using Islefall.Platform.Animation;
using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Hud;

/// <summary>
/// The heads-up display of every match scene. The controllers, the character and the bots drive it; it keeps
/// no game state beyond the two armour values last shown. Every On operation shows its element only if hidden,
/// every Off hides it only if shown. Split by concern: panels, values, notices, results, crosshair, sound marks,
/// controls.
/// </summary>
public sealed partial class GamingUI : Component
{
    public static GamingUI? Instance => Instances.Get<GamingUI>();

    /// <summary>Icon table entry of the empty body-armour slot.</summary>
    public const int EmptyArmourIcon = 28;

    /// <summary>Icon table entry of the empty second protective item.</summary>
    public const int EmptyHeartIcon = 29;

    // ----- elements, set by the scene (declaration order of the HUD's data) -----
    /// <summary>Button objects (each carries a <see cref="UiButton"/>); the HUD shows and hides them.</summary>
    public SceneObject? leaveButton;
    public SceneObject? driveButton;
    public SceneObject? BtnMissionCompleted;
    public SceneObject? playerPanel;
    public SceneObject? gliderPanel;
    public SceneObject? drivePanel;
    public SceneObject? aim;

    /// <summary>The crosshair's animator: the character sets its "Shoot" and "run".</summary>
    public Animator? AimAnimator;
    public SceneObject? lookAround;
    public SceneObject? deathPanel;
    /// <summary>Scope overlay; its image shows the overlay of the scope level.</summary>
    public SceneObject? aimPanel;
    public SceneObject? miniMap;
    public SceneObject? bigMap;
    public SceneObject? tankAim;
    public SceneObject? tankFireButton;
    public SceneObject? pickButton;
    public UiImage? playerHpSlider;
    public UiText? bulletCount01;
    public UiText? bulletCount02;
    public UiText? waitTime;
    public UiText? waitTimeCount;
    public UiText? headShot;
    public UiText? arHp;
    public UiText? heartHPText;
    public UiText? medical;
    public UiText? killText;
    public UiText? aliveText;
    public UiText? playerNameText;
    public UiImage? medicalImage;
    public UiImage? armourImage;
    public UiImage? heartImage;
    public UiImage? medicalColdIma;
    public UiImage? tankFireColdIma;
    public UiImage? fireColdIma;
    /// <summary>The kill feed's one line; its parent object is the feed panel.</summary>
    public UiText? killReport;
    public UiImage? leftHurt;
    public UiImage? rightHurt;
    public UiImage? upHurt;
    public UiImage? downHurt;
    public UiImage? weapon01;
    public UiImage? weapon02;
    public UiImage? weapon03;
    /// <summary>Icons by weapon icon index; <see cref="EmptyArmourIcon"/> and <see cref="EmptyHeartIcon"/> are the empty slots.</summary>
    public Texture?[] Weapons = Array.Empty<Texture?>();
    public SceneObject? pausePanel;
    public UiText? dapaiming;
    public UiText? xiaopaiming;
    public UiText? paimingdefen;
    public UiText? jishashu;
    public UiText? jishadefen;
    public UiText? zongdefen;
    public UiText? jiangli;
    public UiImage? carHP;

    /// <summary>The auto-run button's face while auto run is off.</summary>
    public Color autoMoveFace = Color.White;
    public UiText? dangerous;
    public UiImage? inPosion;
    public UiImage? up;
    public UiImage? down;
    public UiImage? left;
    public UiImage? right;
    public UiImage? mid;
    public UiToggle? autoFire;
    public Color aimEnemy = new(255, 64, 48);
    public Color notAimEnemy = Color.White;
    /// <summary>Event notices (zone, air drop, raid); each sits on a backdrop, its parent.</summary>
    public UiText? poisonText;
    public UiText? paradropText;
    public UiText? bombText;
    public UiText? pingText;
    public SceneObject? horseRun;

    /// <summary>Seconds a kill-feed line or a head-shot notice stays.</summary>
    public float seeTime = 2f;

    /// <summary>Seconds a hit-direction mark stays.</summary>
    public float hurtSeeTime = 0.5f;

    /// <summary>Rest positions of the crosshair arms, taken at creation (see <see cref="PoseOf"/> for the frame).</summary>
    public Vector3 upPos, downPos, leftPos, rightPos;

    /// <summary>Current spread positions of the crosshair arms.</summary>
    public Vector3 upPosOffset, downPosOffset, leftPosOffset, rightPosOffset;

    /// <summary>Scope overlays by scope level.</summary>
    public Texture?[] aimPanelImg = Array.Empty<Texture?>();

    /// <summary>Magnification labels of the weapon slots; each label's parent is shown while the slot can scope.</summary>
    public UiText?[] aimLevel = Array.Empty<UiText?>();

    /// <summary>Per-slot weapon display, driven by the character view.</summary>
    public CurWeapon[] curWeapons = Array.Empty<CurWeapon>();

    /// <summary>Templates of the sound-direction marks: 0 left, 1 right, 2 up, 3 down.</summary>
    public UiImage?[] SoundDir = new UiImage?[4];

    public SceneObject? AutoMove;

    /// <summary>Idle sound-direction marks by direction.</summary>
    public List<SceneObject> L_SoundDirObj = new();
    public List<SceneObject> R_SoundDirObj = new();
    public List<SceneObject> U_SoundDirObj = new();
    public List<SceneObject> D_SoundDirObj = new();

    public SceneObject? SpectatingPanel;
    public Light? MainLight;

    /// <summary>The on/off lamp on the pause panel's shadows button.</summary>
    public UiImage? shadowsLamp;

    /// <summary>The armour values last shown.</summary>
    public int tempArmourHP;
    public int tempHeartHP;

    protected override void Awake()
    {
        Host.Instances.Set(this);
        TakeArmRestPositions();
        if (aim != null) AimAnimator ??= AimMarkAnimation.Attach(aim);
        Hide(aim);
        Hide(playerPanel);
        Hide(leaveButton);
        Hide(pickButton);
        Hide(deathPanel);
        Hide(aimPanel);
        HideWithBackdrop(headShot);
        Hide(dangerous);
        Hide(gliderPanel);
        Hide(drivePanel);
        Hide(driveButton);
        Hide(medicalColdIma);
        Hide(tankFireColdIma);
        Hide(bigMap);
        Hide(tankFireButton);
        Hide(fireColdIma);
        Hide(leftHurt);
        Hide(rightHurt);
        Hide(upHurt);
        Hide(downHurt);
        Hide(damageMark);
        Hide(damageFlash);
        Hide(hitMarker);
        Hide(pausePanel);
        Hide(inPosion);
        HideWithBackdrop(poisonText);
        HideWithBackdrop(paradropText);
        HideWithBackdrop(bombText);
        Show(waitTime);
        Show(waitTimeCount);
        SetReportOff();
        ShowShadowState();
    }

    protected override void LateUpdate()
    {
        AimOffset();
        HitFeedbackStep();
    }

    protected override void OnDestroy() => Host.Instances.Clear(this);

    // Activation helpers: each acts only on a change of state.

    private static void Show(SceneObject? o)
    {
        if (o != null && !o.ActiveSelf) o.SetActive(true);
    }

    private static void Hide(SceneObject? o)
    {
        if (o != null && o.ActiveSelf) o.SetActive(false);
    }

    private static void Show(Component? c) => Show(c?.SceneObject);

    private static void Hide(Component? c) => Hide(c?.SceneObject);

    private static SceneObject? ParentOf(Component? c) => c?.Transform.Parent?.SceneObject;

    private static void ShowWithBackdrop(UiText? text)
    {
        if (text == null) return;
        Show(text);
        Show(ParentOf(text));
    }

    private static void HideWithBackdrop(UiText? text)
    {
        if (text == null) return;
        Hide(text);
        Hide(ParentOf(text));
    }
}
