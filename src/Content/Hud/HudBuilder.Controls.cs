/*
 * Builds the touch and mouse controls and stores them in GamingUI fields, so the HUD can show the
 * set that fits what the player is doing. Controls for walking, gliding and driving each sit in a
 * group that is switched as one. The look-around, tank-fire, plane-jump, get-in and pick-up
 * buttons hang directly on the root and are switched one by one. Some share a place on the screen,
 * so their visibility has to be kept apart.
 */
using System.Numerics;
using Islefall.Content.Models;
using Islefall.Game.Hud;
using Islefall.Game.Loot;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Hud;

public static partial class HudBuilder
{
    /// <summary>
    /// The smaller buttons form a grid in the bottom right corner: columns are 128 apart (116 + 12)
    /// and the upper rows 66 apart (54 + 12).
    /// </summary>
    private static readonly Vector2 Small = new(116, 54);

    /// <summary>
    /// The on-screen controls: on foot (fire, aim, reload, jump, crouch, heal, auto run, auto fire), in a vehicle
    /// (get out, gallop, tank fire, vehicle health), under a glider, and the prompts (jump from the plane, get
    /// in, pick up, look around). Each holds its named input while pressed, so the mouse works like the key.
    /// </summary>
    private static void BuildControls(GamingUI ui, Transform root)
    {
        var foot = Group(root, "PlayerPanel");
        var f = foot.Transform;
        var fire = KeyButton(f, "FireButton", HudLabels.Fire, InputButtons.Fire, BottomRight, new Vector2(-Margin, -96), new Vector2(124, 124), HudStyle.FireFace, fontSize: 20f);
        // Half of the button's 124 units, which turns the square into a circle. Change both
        // together.
        fire.SceneObject.GetComponent<UiImage>()!.CornerRadius = 62f;
        ui.fireColdIma = CoolDown(fire.Transform, "FireCold", 116f);
        KeyButton(f, "JumpButton", HudLabels.Jump, InputButtons.Jump, BottomRight, new Vector2(-Margin, -Margin), new Vector2(124, 64), HudStyle.ButtonFace);
        KeyButton(f, "CrouchButton", HudLabels.Crouch, InputButtons.Crouch, BottomRight, new Vector2(-156, -Margin), Small, HudStyle.ButtonFace);
        KeyButton(f, "ReloadButton", HudLabels.Reload, InputButtons.Reload, BottomRight, new Vector2(-156, -86), Small, HudStyle.ButtonFace);
        KeyButton(f, "AimButton", HudLabels.Aim, InputButtons.Aim, BottomRight, new Vector2(-156, -152), Small, HudStyle.ButtonFace);
        KeyButton(f, "HealButton", HudLabels.Heal, InputButtons.Medical, BottomRight, new Vector2(-284, -Margin), Small, HudStyle.ButtonFace);
        // Given neither an input to hold nor a click action here; the HUD receives the object
        // itself.
        ui.AutoMove = KeyButton(f, "AutoMove", HudLabels.AutoRun, null, BottomLeft, new Vector2(Margin, -Margin), new Vector2(130, 50), HudStyle.ButtonFace).SceneObject;
        // Records the colour the button was built with, so the two must stay equal if the face
        // changes.
        ui.autoMoveFace = HudStyle.ButtonFace;
        ui.autoFire = UiToggle.Create(f, "AutoFire", HudCaption.Compose(root.SceneObject.Host, HudLabels.AutoFire, null), BottomLeft, new Vector2(Margin, -84), 28f, HudStyle.ButtonFace, HudStyle.Accent, 18f);
        ui.autoFire.Label!.SceneObject.AddComponent<HudCaption>().Key = HudLabels.AutoFire;
        // The new value is ignored: the call only tells the HUD that the toggle changed. The
        // instance is looked up at that moment, and without one nothing happens.
        ui.autoFire.ValueChanged += _ => GamingUI.Instance?.AutoFire();
        ui.playerPanel = foot;

        // Takes the free grid cell above Heal but belongs to the root, so hiding the walking
        // controls does not hide it.
        ui.lookAround = KeyButton(root, "LookAround", HudLabels.Look, InputButtons.LookAround, BottomRight, new Vector2(-284, -86), Small, HudStyle.ButtonFace).SceneObject;
        ui.lookAround.SetActive(false);

        var glider = Group(root, "GliderPanel");
        var hint = Box(glider.Transform, "GliderHintBack", BottomCentre, new Vector2(0, -150), new Vector2(320, 40), HudStyle.Plate, 10f);
        hint.RaycastTarget = false;
        var hintText = FillText(hint.Transform, "GliderHint", HudCaption.Compose(root.SceneObject.Host, HudLabels.GliderHint, null), 19, HudStyle.Text, bold: true);
        hintText.SceneObject.AddComponent<HudCaption>().Key = HudLabels.GliderHint;
        ui.gliderPanel = glider;

        var drive = Group(root, "DrivePanel");
        var d = drive.Transform;
        // Same place and size as Jump, as Gallop has those of Crouch, so this panel and the
        // walking one would overlap if shown together. It holds the same Action input as the
        // get-in button.
        KeyButton(d, "GetOutButton", HudLabels.GetOut, InputButtons.Action, BottomRight, new Vector2(-Margin, -Margin), new Vector2(124, 64), HudStyle.ButtonFace);
        // Kept in a field of its own so that it can be shown or hidden apart from the rest of the
        // panel.
        ui.horseRun = KeyButton(d, "GallopButton", HudLabels.Gallop, InputButtons.Run, BottomRight, new Vector2(-156, -Margin), Small, HudStyle.ButtonFace).SceneObject;
        var carBar = Box(d, "CarHPBar", BottomCentre, new Vector2(0, -150), new Vector2(300, 10), HudStyle.BarBack);
        carBar.RaycastTarget = false;
        var carHp = Picture(carBar.Transform, "CarHP", Centre, Vector2.Zero, Vector2.Zero, HudStyle.VehicleHealth);
        carHp.SceneObject.GetComponent<UiRect>()!.Fill(1f);
        // Works like the player's health bar: the fill is cut horizontally and the rectangle keeps
        // its size.
        carHp.Fill = FillMethod.Horizontal;
        ui.carHP = carHp;
        ui.dangerous = Caption(d, "Danger", HudLabels.Danger, BottomCentre, new Vector2(0, -166), new Vector2(400, 26), 20, HudStyle.Danger, bold: true);
        ui.drivePanel = drive;

        // Lies exactly over the walking Fire button but holds a different input, TankFire. It is
        // outside the drive panel, so it needs its own switching.
        var tankFire = KeyButton(root, "TankFireButton", HudLabels.Fire, InputButtons.TankFire, BottomRight, new Vector2(-Margin, -96), new Vector2(124, 124), HudStyle.FireFace, fontSize: 20f);
        tankFire.SceneObject.GetComponent<UiImage>()!.CornerRadius = 62f;
        ui.tankFireColdIma = CoolDown(tankFire.Transform, "TankFireCold", 116f);
        ui.tankFireButton = tankFire.SceneObject;

        // Acts through its click handler instead of an input. Match is read when the button is
        // pressed, and a null match makes the press do nothing.
        ui.leaveButton = KeyButton(root, "LeaveButton", HudLabels.Jump, null, BottomCentre, new Vector2(0, -200), new Vector2(260, 68), HudStyle.AccentFace, () => Match?.JumpFromPlane(), 26f).SceneObject;
        // Sits 60 units below the pick-up prompt, which leaves 6 between them, so both can be
        // shown at once.
        ui.driveButton = KeyButton(root, "DriveButton", HudLabels.Drive, InputButtons.Action, Centre, new Vector2(190, 70), new Vector2(170, 52), HudStyle.AccentFace).SceneObject;
        ui.pickButton = PickButton(root);
    }

    /// <summary>The pick-up prompt: its first child is the icon of the first item in reach, then the caption.</summary>
    private static SceneObject PickButton(Transform root)
    {
        var image = Box(root, "PickButton", Centre, new Vector2(190, 10), new Vector2(210, 56), HudStyle.ButtonFace, HudStyle.ButtonRadius);
        image.Outline = HudStyle.ButtonEdge;
        // The whole plate is the button, so pressing the icon or the caption counts as Pick.
        var button = image.SceneObject.AddComponent<UiButton>();
        button.InputButton = InputButtons.Pick;
        Picture(image.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(44, 44), Color.White, HudIcons.Blank);
        // Starts at 60, which is 8 past the icon's right edge (8 + 44 = 52), and ends at 206 of
        // the plate's 210.
        var label = Label(image.Transform, "Label", HudCaption.Compose(root.SceneObject.Host, HudLabels.Pick, InputButtons.Pick), new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(146, 44), 18, HudStyle.Text, TextAlign.Left, bold: true);
        var caption = label.SceneObject.AddComponent<HudCaption>();
        // Key and input must match those passed to Compose above, or the caption would change when
        // it is composed again.
        caption.Key = HudLabels.Pick;
        caption.InputButton = InputButtons.Pick;
        return image.SceneObject;
    }
}
