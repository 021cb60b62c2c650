using System.Numerics;
using Islefall.Game.Character;
using Islefall.Game.Match;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.Time;
using Islefall.Platform.UI;

namespace Islefall.Game.Hud;

/// <summary>
/// Online, the other players' names float over their heads: one label per living remote character, placed
/// each frame where its head lands on the main camera's view, hidden behind the camera or far away.
/// </summary>
public sealed class PlayerNameTags : Component
{
    /// <summary>Height of the label above a character's feet.</summary>
    public const float HeadHeight = 2.2f;

    /// <summary>Farther than this a name is not shown.</summary>
    public const float MaxDistance = 200f;

    public const float FontSize = 16f;

    public static readonly Color NameColor = new(255, 244, 214);

    private readonly Dictionary<CharacterControl, UiText> _labels = new();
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
            if (!SceneObject.Exists(o) || o.GetComponent<CharacterControl>() is not { } c || c.IsMine) continue;
            if (!_labels.TryGetValue(c, out var label))
            {
                _labels[c] = label = UiFactory.Text(_canvas.Transform, "Name" + c.viewID, "", Vector2.Zero, Vector2.Zero, new Vector2(220f, 24f), FontSize, NameColor);
                // The label's bottom centre sits on the head point.
                if (label.GetComponent<UiRect>() is { } r) r.Pivot = new Vector2(0.5f, 1f);
            }
            label.Text = c.playerName ?? string.Empty;
            var head = c.Transform.Position + Vector3.UnitY * HeadHeight;
            var screen = cam.WorldToScreenPoint(head);
            var shown = c.alive && screen.Z > 0.1f && Vector3.Distance(cam.Transform.Position, head) < MaxDistance && label.Text.Length > 0;
            label.SceneObject.SetActive(shown);
            if (!shown) continue;
            var scale = _canvas.Scale <= 0f ? 1f : _canvas.Scale;
            if (label.GetComponent<UiRect>() is { } rect) rect.Position = new Vector2(screen.X, screen.Y) / scale;
        }
    }

    private void Drop(CharacterControl c)
    {
        if (_labels.Remove(c, out var label) && SceneObject.Exists(label)) SceneObject.Destroy(label.SceneObject);
    }

    protected override void OnDestroy()
    {
        if (_canvas != null && SceneObject.Exists(_canvas)) SceneObject.Destroy(_canvas.SceneObject);
    }
}
