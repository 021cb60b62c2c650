/*
 * Plays a list of acts on one figure, looping back to the first. Start finds the Animator and the
 * hand, Update counts time and advances Index, and both call Show to start the clips and switch
 * weapons. The Animator needs a controller with body clips on layer 0 and upper-body clips on
 * layer 1, as ShowroomAnimator builds.
 */
using System.Numerics;
using Islefall.Content.Models;
using Islefall.Platform.Animation;
using Islefall.Platform.SceneGraph;

namespace Islefall.Content.Showroom;

/// <summary>Steps a figure through acts, one every few seconds, swapping the weapon in its hand.</summary>
internal sealed class ShowroomActor : Component
{
    /// <summary>
    /// Weapons built so far, by name; they are hidden and reused, not rebuilt.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _weapons = new(StringComparer.Ordinal);
    private Animator? _animator;
    private Transform? _hand;
    private float _clock;

    public IReadOnlyList<ShowroomAct> Acts { get; set; } = Array.Empty<ShowroomAct>();

    public int Index { get; set; }

    public float Seconds { get; set; } = 2.5f;

    /// <summary>Seconds into the first act, so neighbours change at different moments.</summary>
    public float Offset { get; set; }

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _hand = Transform.FindDescendant(CharacterModels.WeaponPoint);
        _clock = Offset;
        Show();
    }

    protected override void Update()
    {
        _clock += Time.DeltaTime;
        if (_clock < Seconds || Acts.Count == 0) return;
        _clock = 0f;
        Index = (Index + 1) % Acts.Count;
        Show();
    }

    private void Show()
    {
        if (_animator == null || Acts.Count == 0) return;
        var act = Acts[Index % Acts.Count];
        _animator.Play(act.Body, 0);
        _animator.Play(act.Upper ?? ShowroomAnimator.Empty, 1);
        // Hiding comes before the early return below, so an act without a weapon leaves the hand
        // empty.
        foreach (var w in _weapons.Values) w.SetActive(false);
        if (act.Weapon == null || _hand == null) return;
        if (!_weapons.TryGetValue(act.Weapon.Name, out var model))
            _weapons[act.Weapon.Name] = model = WeaponModels.Build(Host, act.Weapon, _hand);
        model.SetActive(true);
    }
}
