using System.Numerics;
using Islefall.Game.Hud;
using Islefall.Platform.Input;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Hud;

public static partial class HudBuilder
{
    /// <summary>The touch-style buttons a desktop hides (their keys do the same).</summary>
    public static readonly string[] TouchButtonNames =
        { "FireButton", "AimButton", "ReloadButton", "HealButton", "CrouchButton", "JumpButton", "AutoMove", "AutoFire" };

    public const string HelpPanelName = "HelpPanel";

    /// <summary>Each caption of the help panel with the input whose key it names.</summary>
    private static readonly (string Label, string Input)[] HelpLines =
    {
        (HudLabels.Fire, InputButtons.Fire), (HudLabels.Aim, InputButtons.Aim), (HudLabels.Reload, InputButtons.Reload),
        (HudLabels.Jump, InputButtons.Jump), (HudLabels.Crouch, InputButtons.Crouch), (HudLabels.Heal, InputButtons.Medical),
        (HudLabels.Pick, InputButtons.Pick), (HudLabels.Drive, InputButtons.Action), (HudLabels.Door, InputButtons.Action), (HudLabels.Gallop, InputButtons.Run),
        (HudLabels.Look, InputButtons.LookAround), (HudLabels.Map, InputButtons.Map), (HudLabels.Pause, InputButtons.Back),
    };

    /// <summary>
    /// The desktop's gate on the touch buttons, and the help panel F1 opens: every control with its key (the keys
    /// of moving and of the weapon slots first, by their names alone).
    /// </summary>
    private static void BuildHelp(GamingUI ui, Transform root)
    {
        var host = root.SceneObject.Host;
        var gate = root.SceneObject.AddComponent<TouchButtons>();
        foreach (var t in root.Descendants(includeSelf: false))
            if (Array.IndexOf(TouchButtonNames, t.SceneObject.Name) >= 0) gate.Buttons.Add(t.SceneObject);

        const float line = 26f;
        var rows = HelpLines.Length + 3;
        var panel = Box(root, HelpPanelName, new Vector2(0f, 0.5f), new Vector2(Margin, 0f), new Vector2(250, rows * line + 24), HudStyle.Plate, 10f, new Vector2(0f, 0.5f));
        panel.RaycastTarget = false;
        var y = 12f;
        void Row(string text, Color color, bool bold = false)
        {
            var label = Label(panel.Transform, "HelpLine", text, new Vector2(0f, 0f), new Vector2(16, y), new Vector2(230, line), 17, color, TextAlign.Left, bold, new Vector2(0f, 0f));
            label.RaycastTarget = false;
            y += line;
        }
        Row("[F1]", HudStyle.Accent, bold: true);
        Row("[W] [A] [S] [D]", HudStyle.Text);
        Row("[1] [2] [3]", HudStyle.Text);
        foreach (var (label, input) in HelpLines)
        {
            Row(HudCaption.Compose(host, label, input), HudStyle.Text);
            var caption = panel.Transform.GetChild(panel.Transform.ChildCount - 1).SceneObject.AddComponent<HudCaption>();
            caption.Key = label;
            caption.InputButton = input;
        }
        gate.HelpPanel = panel.SceneObject;
    }
}
