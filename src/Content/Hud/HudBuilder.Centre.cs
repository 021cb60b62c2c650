/*
 * Builds what is shown around the middle of the screen and stores it in GamingUI fields. Creation
 * order is drawing order: the poison tint and scope view come first, then the tank sight, the
 * crosshair, the hurt bars, the damage flash and mark, the hit ticks and the head-shot notice.
 * Moving a block therefore changes what covers what. Positions are offsets from the centre with y
 * growing downwards, so "up" is negative.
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
    /// <summary>Arm length and rest distance of the crosshair, in reference units.</summary>
    private const float ArmLength = 12f;
    /// <summary>
    /// Measured to the middle of an arm: at 14 with a length of 12, an arm covers 8 to 20 units
    /// from the centre.
    /// </summary>
    private const float ArmGap = 14f;
    /// <summary>
    /// Far enough out that the four bars, each 140 long, do not meet: the upper one ends at x = 70
    /// while the side ones stand at 120.
    /// </summary>
    private const float HurtDistance = 120f;

    /// <summary>The middle of the screen: overlays first (drawn below), then the crosshair, hit marks and head-shot notice.</summary>
    private static void BuildCentre(GamingUI ui, Transform root)
    {
        var poison = Picture(root, "InPoison", Centre, Vector2.Zero, Vector2.Zero, HudStyle.Poison);
        poison.SceneObject.GetComponent<UiRect>()!.Fill();
        Caption(poison.Transform, "InPoisonText", HudLabels.InPoison, BottomCentre, new Vector2(0, -236), new Vector2(400, 30), 22, HudStyle.PoisonText, bold: true);
        ui.inPosion = poison;

        var scope = Picture(root, "AimPanel", Centre, Vector2.Zero, new Vector2(UiCanvas.ReferenceHeight, UiCanvas.ReferenceHeight), Color.White);
        // The scope view is a square as high as the reference screen. Each side bar is pinned by
        // its inner edge to the square's edge and reaches 2000 units outwards, covering the rest
        // of a wide screen.
        Picture(scope.Transform, "LeftBar", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(2000, UiCanvas.ReferenceHeight), new Color(6, 8, 10), pivot: new Vector2(1f, 0.5f));
        Picture(scope.Transform, "RightBar", new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(2000, UiCanvas.ReferenceHeight), new Color(6, 8, 10), pivot: new Vector2(0f, 0.5f));
        ui.aimPanel = scope.SceneObject;

        var tank = UiFactory.Element(root, "TankAim", Centre, Vector2.Zero, new Vector2(180, 110));
        var sight = tank.SceneObject.AddComponent<UiImage>();
        // A clear fill with a coloured outline leaves only the frame visible, so the target can be
        // seen through it.
        sight.Color = Color.Clear;
        sight.Outline = HudStyle.Accent;
        sight.RaycastTarget = false;
        Picture(tank.Transform, "Dot", Centre, Vector2.Zero, new Vector2(6, 6), HudStyle.Accent).Ellipse = true;
        // The tank sight and the spectator caption are not in the HUD's own start-up list: they start hidden here.
        tank.SceneObject.SetActive(false);
        ui.tankAim = tank.SceneObject;

        // The arms are children of this element, so switching it off removes the whole crosshair,
        // while each arm can still be moved and coloured alone.
        var aim = UiFactory.Element(root, "Aim", Centre, Vector2.Zero, new Vector2(80, 80));
        ui.aim = aim.SceneObject;
        ui.up = Arm(aim.Transform, "Up", new Vector2(0, -ArmGap), new Vector2(3, ArmLength));
        ui.down = Arm(aim.Transform, "Down", new Vector2(0, ArmGap), new Vector2(3, ArmLength));
        ui.left = Arm(aim.Transform, "Left", new Vector2(-ArmGap, 0), new Vector2(ArmLength, 3));
        ui.right = Arm(aim.Transform, "Right", new Vector2(ArmGap, 0), new Vector2(ArmLength, 3));
        ui.mid = Arm(aim.Transform, "Mid", Vector2.Zero, new Vector2(4, 4));

        ui.upHurt = Picture(root, "UpHurt", Centre, new Vector2(0, -HurtDistance), new Vector2(140, 8), HudStyle.Hurt);
        ui.downHurt = Picture(root, "DownHurt", Centre, new Vector2(0, HurtDistance), new Vector2(140, 8), HudStyle.Hurt);
        ui.leftHurt = Picture(root, "LeftHurt", Centre, new Vector2(-HurtDistance, 0), new Vector2(8, 140), HudStyle.Hurt);
        ui.rightHurt = Picture(root, "RightHurt", Centre, new Vector2(HurtDistance, 0), new Vector2(8, 140), HudStyle.Hurt);

        // Drawn first of the centre's feedback, so the flash lies under the marks.
        var flash = Picture(root, "DamageFlash", Vector2.Zero, Vector2.Zero, Vector2.Zero, HudStyle.Hurt with { A = 0 });
        // Covers the whole screen but starts with alpha 0, so it stays invisible until its colour
        // is changed.
        flash.SceneObject.GetComponent<UiRect>()!.Fill(0f);
        ui.damageFlash = flash;
        // Starts straight above the centre, on the circle of DamageMarkRadius, with full alpha
        // whatever alpha the shared hurt colour has.
        var mark = Picture(root, "DamageMark", Centre, new Vector2(0, -GamingUI.DamageMarkRadius), new Vector2(30, 30), HudStyle.Hurt with { A = 255 });
        mark.Ellipse = true;
        mark.Outline = new Color(255, 255, 255, 200);
        ui.damageMark = mark;
        var ticks = UiFactory.Element(root, "HitMarker", Centre, Vector2.Zero, new Vector2(40, 40));
        // The signs pick the four diagonal corners: (1, -1) puts a tick at (11, -11), up and to
        // the right.
        foreach (var (x, y) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            Picture(ticks.Transform, "Tick", Centre, new Vector2(x * 11, y * 11), new Vector2(6, 6), GamingUI.HitMarkColor);
        ui.hitMarker = ticks.SceneObject;

        var shot = Box(root, "HeadShotBack", Centre, new Vector2(0, -84), new Vector2(220, 40), HudStyle.RaidBack, 10f);
        shot.RaycastTarget = false;
        // Composed once here so the text is right from the start; the HudCaption below gets the
        // same key. The field holds the text only, and its backing box is the parent.
        ui.headShot = FillText(shot.Transform, "HeadShot", HudCaption.Compose(root.SceneObject.Host, HudLabels.HeadShot, null), 24, HudStyle.Text, bold: true);
        ui.headShot.SceneObject.AddComponent<HudCaption>().Key = HudLabels.HeadShot;
    }

    /// <summary>
    /// Every part starts in the off-target colour, the centre dot included.
    /// </summary>
    private static UiImage Arm(Transform aim, string name, Vector2 position, Vector2 size) => Picture(aim, name, Centre, position, size, HudStyle.OffTarget);
}
