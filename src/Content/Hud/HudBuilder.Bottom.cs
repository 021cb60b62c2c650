/*
 * Builds the bottom strip of the HUD and stores its changing parts in GamingUI fields. From the
 * screen edge upwards come the three weapon slots, the health bar, and a line with armour, helmet
 * and medical kits. Offsets are measured from the bottom edge, so a more negative y lies higher.
 * BuildBottom reads ui.Weapons for the starting icons, so that list must be filled before it is
 * called.
 */
using System.Numerics;
using Islefall.Content.Models;
using Islefall.Game.Character;
using Islefall.Game.Hud;
using Islefall.Game.Loot;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Hud;

public static partial class HudBuilder
{
    private const float SlotWidth = 136f;
    private const float SlotHeight = 72f;
    /// <summary>
    /// Distance between slot centres: 148 less the width of 136 leaves a gap of 12.
    /// </summary>
    private const float SlotStep = 148f;
    // A match starts without medical kits.
    private const int MedKitIcon = CharacterControl.NoMedicalIcon;

    /// <summary>Bottom centre: health bar, protective items and medical kits above the three weapon slots.</summary>
    private static void BuildBottom(GamingUI ui, Transform root)
    {
        var plate = Box(root, "StatusPlate", BottomCentre, new Vector2(0, -(Margin + SlotHeight + 6f)), new Vector2(464, 52), HudStyle.Plate, 8f);
        plate.RaycastTarget = false;
        var bar = Box(root, "HealthBar", BottomCentre, new Vector2(0, -(Margin + SlotHeight + 12f)), new Vector2(440, 12), HudStyle.BarBack, 0f);
        bar.RaycastTarget = false;
        var hp = Picture(bar.Transform, "Health", Centre, Vector2.Zero, Vector2.Zero, HudStyle.Health);
        hp.SceneObject.GetComponent<UiRect>()!.Fill(1f);
        // With a horizontal fill the bar can show a share of its width while its rectangle stays
        // the same.
        hp.Fill = FillMethod.Horizontal;
        ui.playerHpSlider = hp;

        // One centre line for icons and numbers alike, as both helpers use a vertical pivot of
        // 0.5. Each number starts 26 units right of its icon's centre, which is 9 past the edge of
        // the 34-unit icon.
        var itemsY = -(Margin + SlotHeight + 34f);
        ui.armourImage = ItemIcon(root, "ArmourIcon", new Vector2(-206, itemsY), ui.Weapons[GamingUI.EmptyArmourIcon]);
        ui.arHp = ItemValue(root, "ArmourText", new Vector2(-180, itemsY));
        ui.heartImage = ItemIcon(root, "HeartIcon", new Vector2(-86, itemsY), ui.Weapons[GamingUI.EmptyHeartIcon]);
        ui.heartHPText = ItemValue(root, "HeartText", new Vector2(-60, itemsY));
        ui.arHp.Text = "0/0";
        ui.heartHPText.Text = "0/0";
        // Only the numbers are switched off; the icons stay and show the empty pictures.
        ui.arHp.Enabled = false;
        ui.heartHPText.Enabled = false;
        ui.medicalImage = ItemIcon(root, "MedicalIcon", new Vector2(186, itemsY), ui.Weapons[MedKitIcon]);
        ui.medicalColdIma = CoolDown(ui.medicalImage.Transform, "MedicalCold", 34f);
        ui.medical = ItemValue(root, "MedicalText", new Vector2(212, itemsY));
        ui.medical.Text = "0";

        var blank = HudIcons.Blank;
        var slots = new List<CurWeapon>();
        // Builds one slot and also appends its frame to the list, so the order of the calls
        // decides the order of ui.curWeapons.
        UiImage Slot(int index, string name, out UiText? bullets, out UiText? scope)
        {
            // Slot 1 is the middle one: indexes 0, 1 and 2 give x = -148, 0 and 148.
            var x = (index - 1) * SlotStep;
            var plate = Box(root, name, BottomCentre, new Vector2(x, -Margin), new Vector2(SlotWidth, SlotHeight), HudStyle.Plate, 8f);
            plate.RaycastTarget = false;
            var frame = Picture(plate.Transform, "Frame", Centre, Vector2.Zero, Vector2.Zero, Color.White, HudIcons.SlotFrame(false));
            frame.SceneObject.GetComponent<UiRect>()!.Fill();
            // The frame carries both of its pictures, plain and current, so marking the held
            // weapon is a change of sprite.
            var cur = frame.SceneObject.AddComponent<CurWeapon>();
            cur.image = frame;
            cur.spriteBavk = HudIcons.SlotFrame(false);
            cur.spriteCur = HudIcons.SlotFrame(true);
            slots.Add(cur);
            var icon = Picture(plate.Transform, "Icon", Centre, new Vector2(0, -2), new Vector2(60, 60), Color.White, blank);
            Label(plate.Transform, "Number", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), TopLeft, new Vector2(6, 3), new Vector2(20, 18), 14, HudStyle.Muted, TextAlign.TopLeft);
            bullets = null;
            scope = null;
            // The third slot has no ammunition count or scope level; its out values stay null and
            // the caller discards them.
            if (index < 2)
            {
                bullets = Label(plate.Transform, "Bullets", "", BottomRight, new Vector2(-6, -3), new Vector2(90, 20), 16, HudStyle.Text, TextAlign.BottomRight, bold: true);
                var scopeBack = Box(plate.Transform, "Scope", TopRight, new Vector2(-4, 4), new Vector2(32, 18), HudStyle.AccentFace, 4f);
                scopeBack.RaycastTarget = false;
                scope = FillText(scopeBack.Transform, "Level", "x2", 13, HudStyle.Text, bold: true);
                // The box is hidden, not the text that is returned, so showing a scope level means
                // activating the text's parent.
                scopeBack.SceneObject.SetActive(false);
            }
            return icon;
        }
        ui.weapon01 = Slot(0, "Slot1", out ui.bulletCount01, out var scope1);
        ui.weapon02 = Slot(1, "Slot2", out ui.bulletCount02, out var scope2);
        ui.weapon03 = Slot(2, "Slot3", out _, out _);
        // Indexed like the slots, but with two entries only, while ui.curWeapons has three.
        ui.aimLevel = new[] { scope1, scope2 };
        ui.curWeapons = slots.ToArray();
    }

    /// <summary>
    /// The pivot is the middle, so the position names the icon's centre.
    /// </summary>
    private static UiImage ItemIcon(Transform root, string name, Vector2 position, Texture? texture)
        => Picture(root, name, BottomCentre, position, new Vector2(34, 34), Color.White, texture, pivot: new Vector2(0.5f, 0.5f));

    /// <summary>
    /// The pivot is the middle of the left edge, so longer numbers grow to the right, away from
    /// their icon.
    /// </summary>
    private static UiText ItemValue(Transform root, string name, Vector2 position)
        => Label(root, name, "", BottomCentre, position, new Vector2(90, 24), 17, HudStyle.Text, TextAlign.Left, bold: true, pivot: new Vector2(0f, 0.5f));
}
