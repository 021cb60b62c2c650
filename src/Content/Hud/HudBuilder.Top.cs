/*
 * Lays out the upper part of the match HUD and gives GamingUI the texts and images whose content
 * changes during play. BuildTop is the entry, called while the HUD root is inactive; it uses
 * BuildMiniMap for the corner map, Counter for the number boxes and Notice for the event banners.
 * Offsets are measured from the anchor with y growing downwards, and an element's pivot equals its
 * anchor unless given, so items at the right edge have negative x. Nothing here refreshes itself:
 * starting texts stand until the ui fields are written.
 */
using System.Numerics;
using Islefall.Content.Models;
using Islefall.Game.Hud;
using Islefall.Game.Languages;
using Islefall.Game.Loot;
using Islefall.Game.Match;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Hud;

public static partial class HudBuilder
{
    /// <summary>
    /// The counters, the two small buttons and the ping text are placed from this and Margin, so
    /// they follow when the map is resized. The land shape and the radius of the sound marks are
    /// literals and do not.
    /// </summary>
    private const float MapSize = 190f;
    private const float Margin = 20f;

    /// <summary>Top right: the map and the counters; top left: the kill feed; top centre: the countdown; notices below it.</summary>
    private static void BuildTop(GamingUI ui, Transform root)
    {
        BuildMiniMap(ui, root);
        // Puts the box's right edge 12 units left of the map: 20 + 190 + 12 = 222 from the screen
        // edge. The next counter adds 122, the box width of 110 plus another gap of 12.
        ui.aliveText = Counter(root, "Alive", HudLabels.Alive, -(Margin + MapSize + 12f));
        ui.killText = Counter(root, "Kills", HudLabels.Kills, -(Margin + MapSize + 12f + 122f));
        // Counter creates its number text empty, so the starting values are set here, wrapped in
        // the colour marks that GamingUI defines.
        ui.aliveText.Text = GamingUI.WhiteOpen + "100" + GamingUI.ColorClose;
        ui.killText.Text = GamingUI.WhiteOpen + "0" + GamingUI.ColorClose;
        // The counter boxes end at 20 + 66 = 86, so y 94 leaves 8 units below them. This button
        // and the next reuse the counters' x offsets and width to form two columns.
        KeyButton(root, "PauseButton", HudLabels.Pause, null, TopRight, new Vector2(-(Margin + MapSize + 12f), 94), new Vector2(110, 34), HudStyle.ButtonFace, () => Match?.PauseMatch(), 15f);
        KeyButton(root, "MapButton", HudLabels.Map, null, TopRight, new Vector2(-(Margin + MapSize + 12f + 122f), 94), new Vector2(110, 34), HudStyle.ButtonFace, () => Match?.ToggleBigMap(), 15f);
        ui.pingText = Label(root, "Ping", "", TopRight, new Vector2(-Margin, Margin + MapSize + 6f), new Vector2(MapSize, 20), 15, HudStyle.Muted, TextAlign.Right);

        var feed = Box(root, "KillFeed", TopLeft, new Vector2(Margin, Margin), new Vector2(560, 40), HudStyle.Plate, 8f);
        feed.RaycastTarget = false;
        ui.killReport = FillText(feed.Transform, "KillReport", "", 19, HudStyle.Text, TextAlign.Left, inset: 6f);
        ui.killReport.SceneObject.AddComponent<Localization>();

        ui.waitTime = Caption(root, "WaitTime", HudLabels.Waiting, TopCentre, new Vector2(0, 22), new Vector2(420, 28), 20, HudStyle.Muted, bold: true);
        ui.waitTimeCount = Label(root, "WaitTimeCount", "0:30", TopCentre, new Vector2(0, 50), new Vector2(300, 62), 52, HudStyle.Text, bold: true);

        // The notices are 44 high and start every 52 units, so the three can show together with 8
        // units between them. The first starts below the countdown, which ends at 112.
        ui.poisonText = Notice(root, "ZoneNotice", HudLabels.ZoneNotice, 130, HudStyle.ZoneBack);
        ui.paradropText = Notice(root, "DropNotice", HudLabels.DropNotice, 182, HudStyle.DropBack);
        ui.bombText = Notice(root, "RaidNotice", HudLabels.RaidNotice, 234, HudStyle.RaidBack);
    }

    /// <summary>A counter box: the caption small on top, the number large below.</summary>
    private static UiText Counter(Transform root, string name, string key, float x)
    {
        // Counter boxes, like the kill feed and the notices, do not take the pointer, so they
        // cannot block input meant for what lies beneath.
        var box = Box(root, name + "Box", TopRight, new Vector2(x, Margin), new Vector2(110, 66), HudStyle.Plate, 8f);
        box.RaycastTarget = false;
        Caption(box.Transform, name + "Caption", key, TopCentre, new Vector2(0, 6), new Vector2(104, 18), 14, HudStyle.Muted, bold: true);
        return Label(box.Transform, name + "Text", "", TopCentre, new Vector2(0, 24), new Vector2(104, 38), 32, HudStyle.Text, bold: true);
    }

    /// <summary>An event notice on its coloured backdrop, centred near the top.</summary>
    private static UiText Notice(Transform root, string name, string key, float y, Color back)
    {
        var plate = Box(root, name + "Back", TopCentre, new Vector2(0, y), new Vector2(600, 44), back, 10f);
        plate.RaycastTarget = false;
        // Compose supplies the text shown from the start, and the HudCaption added next keeps the
        // key it came from. Both must be given the same key.
        var text = FillText(plate.Transform, name, HudCaption.Compose(root.SceneObject.Host, key, null), 22, HudStyle.Text, bold: true);
        text.SceneObject.AddComponent<HudCaption>().Key = key;
        // The text is returned, not the plate, so hiding the whole banner means going through the
        // text's parent.
        return text;
    }

    /// <summary>
    /// The corner map: a frame whose view image shows the map camera's picture, the heading arrow in the middle,
    /// and the sound-direction templates in a container that turns with the heading.
    /// </summary>
    private static void BuildMiniMap(GamingUI ui, Transform root)
    {
        var frame = Box(root, "MiniMap", TopRight, new Vector2(-Margin, Margin), new Vector2(MapSize, MapSize), HudStyle.PlateStrong, 8f);
        frame.Outline = HudStyle.ButtonEdge;
        frame.RaycastTarget = false;
        ui.miniMap = frame.SceneObject;
        // The view is inset by 4 units on each side, which leaves the frame visible as a border.
        // Its name is the public constant that other code can find it by.
        var view = Picture(frame.Transform, MiniMapViewName, Centre, Vector2.Zero, new Vector2(MapSize - 8, MapSize - 8), HudStyle.Sea);
        Picture(view.Transform, "Land", Centre, new Vector2(-12, 8), new Vector2(120, 96), HudStyle.Land).Ellipse = true;
        var arrow = Picture(frame.Transform, HeadingArrowName, Centre, Vector2.Zero, new Vector2(12, 12), HudStyle.Accent);
        arrow.Ellipse = true;
        // The tick is a child of the arrow, so turning the arrow swings it round the centre. With
        // its own pivot in the middle it is centred 10 units above the dot's top edge and covers 4
        // to 16 units above it.
        Picture(arrow.Transform, "Heading", TopCentre, new Vector2(0, -10), new Vector2(4, 12), HudStyle.Accent, pivot: Centre);

        // The container fills the frame so that its middle is the map's middle, the point the
        // marks are placed around.
        var marks = UiFactory.Element(frame.Transform, "SoundDirs", Vector2.Zero, Vector2.Zero, Vector2.Zero).Fill();
        // Distance of the marks from the centre. A side mark is 8 wide and so reaches 78, inside
        // the view's half width of 91.
        const float r = 74f;
        // The order left, right, up, down gives the indexes 0 to 3. Code that picks a mark by
        // index depends on it, so keep the order when editing.
        ui.SoundDir = new UiImage?[]
        {
            SoundTemplate(marks.Transform, "SoundLeft", new Vector2(-r, 0), new Vector2(8, 40)),
            SoundTemplate(marks.Transform, "SoundRight", new Vector2(r, 0), new Vector2(8, 40)),
            SoundTemplate(marks.Transform, "SoundUp", new Vector2(0, -r), new Vector2(40, 8)),
            SoundTemplate(marks.Transform, "SoundDown", new Vector2(0, r), new Vector2(40, 8)),
        };
    }

    /// <summary>A template mark: the mark's colour at no opacity, so the template itself never shows.</summary>
    private static UiImage SoundTemplate(Transform parent, string name, Vector2 position, Vector2 size)
        => Picture(parent, name, Centre, position, size, HudStyle.SoundMark);
}
