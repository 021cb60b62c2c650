using Islefall.Platform.Core;

namespace Islefall.Platform.Animation;

/// <summary>
/// Advances every enabled animator once per frame in the animation phase, with the frame's scaled time,
/// in the order the animators were enabled. Headless and windowed hosts run the same code.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> _animators = new();
    private Animator[] _snapshot = Array.Empty<Animator>();

    /// <summary>Animators that are enabled on active objects.</summary>
    public IReadOnlyList<Animator> Animators => _animators;

    internal void Add(Animator animator) => _animators.Add(animator);

    internal void Remove(Animator animator) => _animators.Remove(animator);

    public override void Animate(float deltaTime)
    {
        // Events may enable, disable or destroy animators: run over a copy, skipping those no longer playing.
        var n = _animators.Count;
        if (_snapshot.Length < n) _snapshot = new Animator[Math.Max(n, _snapshot.Length * 2)];
        _animators.CopyTo(_snapshot);
        for (var i = 0; i < n; i++)
        {
            var a = _snapshot[i];
            _snapshot[i] = null!;
            if (a.IsDestroyed || !a.IsActiveAndEnabled) continue;
            try
            {
                a.Advance(deltaTime);
            }
            catch (Exception e)
            {
                Host.Log.Error($"Animator on '{a.Name}' failed: {e}");
            }
        }
    }

    public override object? DumpState() => new
    {
        animators = _animators.Count,
    };
}
