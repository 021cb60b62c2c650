using System.Globalization;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Game.Hud;

public sealed partial class GamingUI
{
    /// <summary>Magnification of each scope level.</summary>
    public static readonly IReadOnlyList<int> ScopeMagnification = new[] { 2, 4, 6, 8 };

    public const string WhiteOpen = "<color=#FFFFFF>";
    public const string ColorClose = "</color>";
    public const string PingPrefix = "ping:";

    /// <summary>A ping value that means "no measurement": the text is emptied.</summary>
    public const int NoPing = -1;

    public void SetWaitTimeCount(string text) => WriteText(waitTimeCount, text);
    public void SetBulletText01(string text) => WriteText(bulletCount01, text);
    public void SetBulletText02(string text) => WriteText(bulletCount02, text);
    public void SetMedicalText(string text) => WriteText(medical, text);
    public void SetKillText(string text) => WriteText(killText, WhiteOpen + text + ColorClose);
    public void SetAliveText(string text) => WriteText(aliveText, WhiteOpen + text + ColorClose);

    public void SetMedicalCold(float fill) => SetFill(medicalColdIma, fill);
    public void SetTankFill(float fill) => SetFill(tankFireColdIma, fill);
    public void SetFireColdFill(float fill) => SetFill(fireColdIma, fill);
    public void SetMedicalFill() => SetFill(medicalColdIma, 1f);

    public void SetWeapon01Image(int icon) => SetIcon(weapon01, icon);
    public void SetWeapon02Image(int icon) => SetIcon(weapon02, icon);
    public void SetWeapon03Image(int icon) => SetIcon(weapon03, icon);

    /// <summary>"ping:" and the milliseconds; <see cref="NoPing"/> empties the text.</summary>
    public void SetPingText(int value)
    {
        if (pingText == null) return;
        pingText.Text = value == NoPing ? "" : PingPrefix + value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Body armour "value/max"; at 0 or below the icon turns to the empty slot and the text goes dark.</summary>
    public void SetArHpText(string value, float max) => tempArmourHP = ShowArmour(value, max, arHp, armourImage, EmptyArmourIcon, null, false);

    /// <summary>As the two-argument form; <paramref name="item"/> is shown exactly while the value is above 0.</summary>
    public void SetArHpText(string value, float max, SceneObject? item) => tempArmourHP = ShowArmour(value, max, arHp, armourImage, EmptyArmourIcon, item, true);

    /// <summary>The second protective item, as <see cref="SetArHpText(string, float)"/>.</summary>
    public void SetHeartHPText(string value, float max) => tempHeartHP = ShowArmour(value, max, heartHPText, heartImage, EmptyHeartIcon, null, false);

    public void SetHeartHPText(string value, float max, SceneObject? item) => tempHeartHP = ShowArmour(value, max, heartHPText, heartImage, EmptyHeartIcon, item, true);

    /// <summary>The slot's magnification label ("x4"); its parent shows exactly while <paramref name="shown"/>.</summary>
    public void SetAimLevelText(int slot, int level, bool shown)
    {
        if (slot < 0 || slot >= aimLevel.Length || aimLevel[slot] is not { } label) return;
        if (level >= 0 && level < ScopeMagnification.Count)
            label.Text = "x" + ScopeMagnification[level].ToString(CultureInfo.InvariantCulture);
        var parent = ParentOf(label);
        if (parent != null && parent.ActiveSelf != shown) parent.SetActive(shown);
    }

    /// <summary>A float as the HUD prints it: no decimals when whole (35, not 35.0).</summary>
    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    private int ShowArmour(string value, float max, UiText? text, UiImage? icon, int emptyIcon, SceneObject? item, bool withItem)
    {
        var points = ReadWhole(value);
        if (text != null)
        {
            text.Text = value + "/" + Number(max);
            text.Enabled = points > 0;
        }
        if (points <= 0) SetIcon(icon, emptyIcon);
        if (withItem && item != null && item.ActiveSelf != points > 0) item.SetActive(points > 0);
        return points;
    }

    /// <summary>Callers pass whole numbers; a fraction is cut and anything unreadable counts as none.</summary>
    private static int ReadWhole(string value)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole)) return whole;
        return float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? (int)f : 0;
    }

    private void SetIcon(UiImage? image, int icon)
    {
        if (image != null && icon >= 0 && icon < Weapons.Length) image.Texture = Weapons[icon];
    }

    private static void WriteText(UiText? text, string value)
    {
        if (text != null) text.Text = value;
    }

    private static void SetFill(UiImage? image, float fill)
    {
        if (image != null) image.FillAmount = fill;
    }
}
