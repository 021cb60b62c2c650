/*
 * Builds the layers that cover the match HUD: the spectating caption, the full-screen map, the
 * pause card and the results card. BuildPanels runs while the HUD root is still inactive, and it
 * stores the panels and changeable texts in GamingUI fields so that they can be shown and filled
 * in later. The three full-screen layers share one pattern: a veil stretched over the root, a
 * centred card or frame on it, and the controls inside that, so switching the veil object switches
 * the whole layer. Match buttons look up Match when clicked, not when built, and do nothing if
 * there is no current match.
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
    /// <summary>The panels over everything: spectating caption, full-screen map, pause and results.</summary>
    private static void BuildPanels(GamingUI ui, Transform root)
    {
        var spectating = Box(root, "SpectatingPanel", TopCentre, new Vector2(0, 124), new Vector2(260, 40), HudStyle.Plate, 10f);
        spectating.RaycastTarget = false;
        var spectatingText = FillText(spectating.Transform, "Spectating", HudCaption.Compose(root.SceneObject.Host, HudLabels.Spectating, null), 20, HudStyle.Accent, bold: true);
        spectatingText.SceneObject.AddComponent<HudCaption>().Key = HudLabels.Spectating;
        // Only this panel is switched off here; the map, pause and results objects are handed to
        // ui with their own active state untouched.
        spectating.SceneObject.SetActive(false);
        ui.SpectatingPanel = spectating.SceneObject;

        ui.bigMap = BuildBigMap(root);
        ui.pausePanel = BuildPause(ui, root);
        BuildResults(ui, root);
    }

    private static SceneObject BuildBigMap(Transform root)
    {
        // The zero size is only a start: Fill on the next line stretches the veil over its parent,
        // and the frame is then centred on it.
        var veil = Box(root, "BigMap", Centre, Vector2.Zero, Vector2.Zero, HudStyle.Veil);
        veil.SceneObject.GetComponent<UiRect>()!.Fill();
        var frame = Box(veil.Transform, "BigMapFrame", Centre, Vector2.Zero, new Vector2(640, 640), HudStyle.PlateStrong, 10f);
        frame.Outline = HudStyle.ButtonEdge;
        // The view is 624 wide in a 640 frame, which leaves an 8 unit border on each side. It
        // carries the public name constant, so code that looks the view up by that name depends on
        // it.
        var view = Picture(frame.Transform, BigMapViewName, Centre, Vector2.Zero, new Vector2(624, 624), HudStyle.Sea);
        Picture(view.Transform, "Land", Centre, new Vector2(-30, 20), new Vector2(430, 360), HudStyle.Land).Ellipse = true;
        // With no input name given, KeyButton takes the shortcut from the label: Close maps to the
        // map key, the same key as the HUD's Map button, so one key both opens and closes the map.
        KeyButton(frame.Transform, "CloseMap", HudLabels.Close, null, BottomCentre, new Vector2(0, -16), new Vector2(170, 46), HudStyle.PlateStrong, () => Match?.HideBigMap());
        return veil.SceneObject;
    }

    /// <summary>
    /// Builds the pause layer and returns its veil. The card's buttons are 56 tall and start every
    /// 70 units (100, 170, 240, 310), so the last ends at 366 in a card 400 high; another row needs
    /// a taller card.
    /// </summary>
    private static SceneObject BuildPause(GamingUI ui, Transform root)
    {
        var veil = Box(root, "PausePanel", Centre, Vector2.Zero, Vector2.Zero, HudStyle.Veil);
        veil.SceneObject.GetComponent<UiRect>()!.Fill();
        var card = Box(veil.Transform, "PauseCard", Centre, Vector2.Zero, new Vector2(420, 400), HudStyle.PlateStrong, 16f);
        var c = card.Transform;
        Caption(c, "PausedTitle", HudLabels.Paused, TopCentre, new Vector2(0, 26), new Vector2(380, 50), 40, HudStyle.Text, bold: true);
        // Resume maps to the Back key, as the HUD's Pause button does, so the same key pauses and
        // resumes.
        KeyButton(c, "ResumeButton", HudLabels.Resume, null, TopCentre, new Vector2(0, 100), new Vector2(320, 56), HudStyle.AccentFace, () => Match?.ResumeMatch(), 22f);
        var shadows = KeyButton(c, "ShadowsButton", HudLabels.Shadows, null, TopCentre, new Vector2(0, 170), new Vector2(320, 56), HudStyle.ButtonFace, () => GamingUI.Instance?.LightSwitch(), 22f);
        // The lamp is a child of the button, so it moves and hides with it. Its pivot follows its
        // anchor, which puts its right edge 22 units inside the button's right edge. The colour
        // given here is only the starting state.
        ui.shadowsLamp = Picture(shadows.Transform, "ShadowsLamp", new Vector2(1f, 0.5f), new Vector2(-22, 0), new Vector2(18, 18), GamingUI.ShadowsOffColor);
        ui.shadowsLamp.Ellipse = true;
        ui.shadowsLamp.RaycastTarget = false;
        KeyButton(c, "QuitButton", HudLabels.QuitToMenu, null, TopCentre, new Vector2(0, 240), new Vector2(320, 56), HudStyle.ButtonFace, () => Match?.QuitToMenu(), 22f);
        // The graphics panel has to be built before its button, because the button binds the Open
        // method of this very instance.
        var graphics = Graphics.GraphicsPanelBuilder.Build(root);
        Graphics.GraphicsPanelBuilder.Button(c, "GraphicsButton", Game.Graphics.GraphicsLabels.Title, TopCentre, new Vector2(0, 310), new Vector2(320, 56), HudStyle.ButtonFace, graphics.Open, 22f);
        return veil.SceneObject;
    }

    /// <summary>The results card: headline, the big place, a score table and the two leave buttons.</summary>
    private static void BuildResults(GamingUI ui, Transform root)
    {
        var veil = Box(root, "DeathPanel", Centre, Vector2.Zero, Vector2.Zero, HudStyle.Veil);
        veil.SceneObject.GetComponent<UiRect>()!.Fill();
        var card = Box(veil.Transform, "ResultsCard", Centre, Vector2.Zero, new Vector2(660, 450), HudStyle.PlateStrong, 18f);
        card.Outline = new Color(236, 183, 42, 120);
        var c = card.Transform;
        Caption(c, "ResultsTitle", HudLabels.Results, TopCentre, new Vector2(0, 20), new Vector2(600, 24), 18, HudStyle.Muted, bold: true);
        // The name, rank and score values start empty and are reached later through the ui fields,
        // whereas "/100" below is fixed text that no field refers to.
        ui.playerNameText = Label(c, "PlayerName", "", TopCentre, new Vector2(0, 50), new Vector2(620, 40), 28, HudStyle.Text, bold: true);
        ui.dapaiming = Label(c, "BigRank", "", TopLeft, new Vector2(40, 110), new Vector2(220, 120), 88, HudStyle.Gold, TextAlign.Left, bold: true);
        Label(c, "OutOf", "/100", TopLeft, new Vector2(44, 224), new Vector2(200, 30), 22, HudStyle.Muted, TextAlign.Left);

        // The card is 660 wide, so this table spans 280 to 620 and stays clear of the rank on the
        // left, which ends at 260. Its height of 200 holds the four rows, the last running from
        // 156 to 196.
        var table = UiFactory.Element(c, "Scores", TopRight, new Vector2(-40, 112), new Vector2(340, 200));
        var rows = table.Transform;
        // Adds one line of the score table and returns its value text. Columns run from 0 to 150
        // for the caption, 150 to 240 for the value and 250 to 340 for the score. Rows 0 and 1 get
        // a score text; for later rows the out value is null.
        UiText Row(int i, string name, string key, out UiText? score)
        {
            var y = i * 52f;
            Caption(rows, name + "Caption", key, TopLeft, new Vector2(0, y), new Vector2(150, 40), 20, HudStyle.Muted, TextAlign.Left);
            var value = Label(rows, name, "", TopLeft, new Vector2(150, y), new Vector2(90, 40), 24, HudStyle.Text, TextAlign.Right, bold: true);
            score = i < 2 ? Label(rows, name + "Score", "", TopRight, new Vector2(0, y), new Vector2(90, 40), 22, HudStyle.Accent, TextAlign.Right, bold: true) : null;
            return value;
        }
        // The score texts are written straight into ui through out arguments, which C# allows for
        // fields but not for properties.
        ui.xiaopaiming = Row(0, "Place", HudLabels.Place, out ui.paimingdefen);
        ui.jishashu = Row(1, "Kills", HudLabels.KillsScored, out ui.jishadefen);
        ui.zongdefen = Row(2, "Total", HudLabels.Total, out _);
        ui.jiangli = Row(3, "Reward", HudLabels.Reward, out _);
        // Row paints its values in the common text colour, so the reward is recoloured after it
        // has been created.
        ui.jiangli.Color = HudStyle.Gold;

        // The two buttons are 280 wide and centred 160 to either side of the middle, leaving a gap
        // of 40 between them. Only this one is kept in a ui field, as a scene object that can be
        // switched as a whole.
        ui.BtnMissionCompleted = KeyButton(c, "CollectButton", HudLabels.CollectAndMenu, null, BottomCentre, new Vector2(-160, -28), new Vector2(280, 60), HudStyle.ButtonFace, () => Match?.CollectAndReturnToMenu(), 22f).SceneObject;
        KeyButton(c, "PlayAgainButton", HudLabels.PlayAgain, null, BottomCentre, new Vector2(160, -28), new Vector2(280, 60), HudStyle.AccentFace, () => Match?.CollectAndPlayAgain(), 22f);
        ui.deathPanel = veil.SceneObject;
    }
}
