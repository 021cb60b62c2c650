using System.Numerics;
using Islefall.Game.Bots.Online;
using Islefall.Game.Character;
using Islefall.Game.Match;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;
using Islefall.Platform.UI;

namespace Islefall.Game.Hud;

/// <summary>
/// Online, the other contestants' names float over their heads: one label per living remote character and per
/// living bot (a bot passes for a player, so it is labelled like one, on the master as on every other peer),
/// placed each frame where its head lands on the main camera's view, hidden behind the camera or far away.
/// </summary>
public sealed class PlayerNameTags : Component
{
    /// <summary>Height of the label above a character's feet.</summary>
    public const float HeadHeight = 2.2f;

    /// <summary>Farther than this a name is not shown.</summary>
    public const float MaxDistance = 200f;

    public const float FontSize = 16f;

    public static readonly Color NameColor = new(255, 244, 214);

    private readonly Dictionary<Component, UiText> _labels = new();

    /// <summary>The labels now shown, by the name they show (for tests and the state dump).</summary>
    public IEnumerable<string> ShownNames => _labels.Values.Where(l => SceneObject.Exists(l) && l.SceneObject.ActiveSelf).Select(l => l.Text);
    private UiCanvas? _canvas;

    protected override void Awake() => _canvas = UiFactory.Canvas(Host, "PlayerNameTagsCanvas", sortOrder: -1);

    protected override void Start() => StartRoutine(EveryFrameEnd());

    /// <summary>After the late updates, so the labels follow the camera where it stands this frame.</summary>
    private System.Collections.IEnumerator EveryFrameEnd()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            PlaceLabels();
        }
    }

    private void PlaceLabels()
    {
        var match = OnlineMatchController.Instance;
        var cam = Camera.Main;
        foreach (var c in _labels.Keys.ToList())
            if (!SceneObject.Exists(c) || match == null || !match.playerObjList.Contains(c.SceneObject)) Drop(c);
        if (match == null || cam == null || _canvas == null) return;
        foreach (var o in match.playerObjList)
        {
            if (!SceneObject.Exists(o)) continue;
            if (o.GetComponent<CharacterControl>() is { } c)
            {
                if (!c.IsMine) Place(cam, c, "Name" + c.viewID, c.playerName, c.alive);
            }
            else if (o.GetComponent<AIMotor>() is { } bot)
                Place(cam, bot, "BotName" + (bot.netView?.viewID ?? 0), bot.AIID, bot.HP > 0 && o.ActiveInHierarchy);
        }
    }

    private void Place(Camera cam, Component who, string labelName, string? name, bool alive)
    {
        if (!_labels.TryGetValue(who, out var label))
        {
            _labels[who] = label = UiFactory.Text(_canvas!.Transform, labelName, "", Vector2.Zero, Vector2.Zero, new Vector2(220f, 24f), FontSize, NameColor);
            // The label's bottom centre sits on the head point.
            if (label.GetComponent<UiRect>() is { } r) r.Pivot = new Vector2(0.5f, 1f);
        }
        label.Text = name ?? string.Empty;
        var head = who.Transform.Position + Vector3.UnitY * HeadHeight;
        var screen = cam.WorldToScreenPoint(head);
        var shown = alive && screen.Z > 0.1f && Vector3.Distance(cam.Transform.Position, head) < MaxDistance && label.Text.Length > 0;
        label.SceneObject.SetActive(shown);
        if (!shown) return;
        var scale = _canvas!.Scale <= 0f ? 1f : _canvas.Scale;
        if (label.GetComponent<UiRect>() is { } rect) rect.Position = new Vector2(screen.X, screen.Y) / scale;
    }

    private void Drop(Component c)
    {
        if (_labels.Remove(c, out var label) && SceneObject.Exists(label)) SceneObject.Destroy(label.SceneObject);
    }

    protected override void OnDestroy()
    {
        if (_canvas != null && SceneObject.Exists(_canvas)) SceneObject.Destroy(_canvas.SceneObject);
    }
}
